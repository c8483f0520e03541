namespace CocoaWorks.Engine;

/// <summary>
/// A piece of the engine that runs every frame beside the components (tweens, UI events, audio,
/// input). Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public EngineHost host { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Start of the frame, before physics steps and component updates (input, UI events).</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>After every physics step.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>After component Update and step sequences (tweens).</summary>
    public virtual void Update() { }

    /// <summary>
    /// After scheduled calls that fell due within the frame ran once more (made by something that
    /// ended part-way through the frame, after the first pass): what they started catches up.
    /// </summary>
    public virtual void CatchUp() { }

    /// <summary>After LateUpdate, before drawing.</summary>
    public virtual void LateUpdate() { }

    /// <summary>After a scene was unloaded.</summary>
    public virtual void OnSceneUnloaded(Scene scene) { }

    /// <summary>The host is shutting down.</summary>
    public virtual void Shutdown() { }
}

/// <summary>Draws the frame. The headless host has none; the window backend supplies one.</summary>
public interface IRenderer
{
    void Render(EngineHost host);
}
