/*
 * Holds the layer and tag tables that content is checked against, and a collision matrix with one
 * 32-bit row per layer. Bit b of row a tells whether layers a and b touch, and SetCollides keeps
 * both halves of the matrix equal.
 */
namespace Skarnvale.Runtime.Content;

/// <summary>The 32 layer names, the tags and which layer pairs never collide.</summary>
public sealed class LayerTable
{
    /// <summary>
    /// The index is the layer number; null marks a layer without a name, such as 3 by default.
    /// </summary>
    private readonly string[] names = new string[32];
    private readonly HashSet<string> tags = new(StringComparer.Ordinal) { "Untagged", "MainCamera", "Player", "Respawn", "Finish", "EditorOnly", "GameController" };
    private readonly uint[] collides = new uint[32];

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        // All bits set means that every pair collides until SetCollides clears it.
        Array.Fill(collides, uint.MaxValue);
    }

    public IReadOnlyCollection<string> Tags => tags;

    public string? NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    /// <summary>
    /// Returns the lowest layer with this name, or -1.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public bool HasTag(string tag) => tags.Contains(tag);

    /// <summary>Whether colliders on these two layers touch.</summary>
    public bool Collides(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>The mask of every layer whose objects collide with <paramref name="layer"/>.</summary>
    public uint CollisionMask(int layer) => collides[layer];

    public void SetName(int layer, string name) => names[layer] = name;
    public void AddTag(string tag) => tags.Add(tag);

    /// <summary>
    /// Writes both rows so that the order of the arguments never matters. Turning off 4 and 5
    /// clears bit 5 in row 4, giving 0xFFFFFFDF, and bit 4 in row 5, giving 0xFFFFFFEF.
    /// </summary>
    public void SetCollides(int a, int b, bool value)
    {
        if (value) { collides[a] |= 1u << b; collides[b] |= 1u << a; }
        else { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
    }
}
