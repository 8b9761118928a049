namespace ZelvonDrift.Engine;

/// <summary>What <see cref="WebRequest.SendWebRequest"/> returns: yield it from a routine to wait for the request.</summary>
public sealed class WebRequestAsyncOperation : CustomYieldInstruction
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    public override bool keepWaiting => !webRequest.isDone;
}
