namespace ZelvonTools;

/// <summary>A component that wants to know when its pooled object is first made and when it is reused.</summary>
public interface IPooledObject
{
    void Initialize();

    void OnRespawned();
}
