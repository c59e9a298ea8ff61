using System.Runtime.CompilerServices;

namespace Skarnvale.Runtime.Physics.Lab;

/// <summary>Makes the lab's "drive" autopilot known as soon as the engine's assembly loads.</summary>
internal static class LabSetup
{
    // The executable asks for autopilots by name before any scene loads; the lab is part of the
    // engine, so it registers itself rather than asking the game to know about it.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => DriveAutopilot.Register();
#pragma warning restore CA2255
}
