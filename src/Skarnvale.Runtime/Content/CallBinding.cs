using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Content;

/// <summary>
/// A button's or event trigger's action set in content: call the public parameterless operation
/// <see cref="call"/> ("Type.Operation" or "Operation") on the components of <see cref="target"/>.
/// </summary>
public sealed class CallBinding
{
    public SceneObject? target;
    public string call = "";

    public void Run()
    {
        if (target == null || target.IsDestroyed)
        {
            Log.Warning($"A call to '{call}' has no live target.");
            return;
        }
        target.Invoke(call);
    }

    /// <summary>Runs each binding in order.</summary>
    public static void RunAll(List<CallBinding>? bindings)
    {
        if (bindings == null) return;
        for (int i = 0; i < bindings.Count; i++) bindings[i].Run();
    }
}
