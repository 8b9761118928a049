namespace ZelvonTools;

public class InfiniteLoopOptions
{
    public CallOrder callOrder = CallOrder.Before;

    /// <summary>One of the engine's wait instructions; anything else waits one frame.</summary>
    public object? waitType;

    public Func<bool>? killSwitchPredicate;
    public Action? onFinishCall;
}
