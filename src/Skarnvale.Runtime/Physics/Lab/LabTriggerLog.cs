using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics.Lab;

/// <summary>Logs each entry into its trigger volume and counts them.</summary>
public sealed class LabTriggerLog : Behaviour
{
    public int Entries { get; private set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entries++;
        string who = other.AttachedRigidBody?.Name ?? other.Name;
        Log.Info($"{who} entered {Name} (entry {Entries}).");
    }
}
