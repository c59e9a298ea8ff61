/*
 * Looks up both renderers once at creation, then copies the parent's Enabled flag to this object's
 * own each update, so later reparenting is not followed.
 */
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level;

/// <summary>Its own renderer is drawn exactly while its parent's is.</summary>
public sealed class enablasparentmesh : Behaviour
{
    public MeshRenderer? par;
    public MeshRenderer? thi;

    protected override void OnCreate()
    {
        // Null for a root object or a parent without a renderer; OnUpdate then changes nothing.
        par = Transform.Parent?.SceneObject.GetComponent<MeshRenderer>();
        thi = GetComponent<MeshRenderer>();
    }

    protected override void OnUpdate()
    {
        if (par != null && thi != null && thi.Enabled != par.Enabled) thi.Enabled = par.Enabled;
    }
}
