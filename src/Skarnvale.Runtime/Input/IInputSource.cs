using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Input;

/// <summary>Fills the input state at the start of every frame: the window's devices, or a script headless.</summary>
public interface IInputSource
{
    void Poll(InputState state, Clock clock);
}
