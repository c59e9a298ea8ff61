namespace Skarnvale.Runtime.Frame;

/// <summary>
/// An engine-wide system stepped by the frame loop (physics, audio, the interface's event routing).
/// Systems are created on first use with <see cref="Engine.GetSystem{T}"/> and run in the order they were added.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After input is read, before the fixed steps.</summary>
    void BeginFrame() { }

    /// <summary>In each fixed step, after the behaviours' fixed-step hooks.</summary>
    void FixedStep(float step) { }

    /// <summary>After the behaviours' frame hooks and routines, before the after-frame hooks.</summary>
    void Update() { }

    /// <summary>After the after-frame hooks, before the frame is drawn (visibility, about-to-render hooks).</summary>
    void BeforeRender() { }

    /// <summary>When the engine shuts down.</summary>
    void Shutdown() { }
}
