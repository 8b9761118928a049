namespace ZelvonDrift.Engine;

/// <summary>
/// An engine service driven by the loop at fixed points of the frame (physics, tweens, interface, audio).
/// Lower <see cref="Order"/> runs first within a phase.
/// </summary>
public abstract class EngineSubsystem
{
    public virtual int Order => 0;

    /// <summary>After every FixedUpdate of a fixed step (the physics step and its contact calls go here).</summary>
    public virtual void FixedStep() { }

    /// <summary>After Update and the routines (tweens and sequences go here).</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After LateUpdate, before drawing.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>After the frame was drawn.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>When the active scene is replaced, after the old one was destroyed.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    /// <summary>When the host shuts down.</summary>
    public virtual void Shutdown() { }
}
