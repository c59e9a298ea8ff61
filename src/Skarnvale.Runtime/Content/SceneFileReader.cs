/*
 * Turns the YAML text of a scene or template into ObjectEntry trees; no scene object is built
 * here. ReadScene and ReadTemplate both start with Parse, which yields the top mapping or null,
 * and hand each object node to ReadObjectInto. That method calls itself for children and
 * ReadComponent for components. Problems in the content go to the caller's error list instead of
 * being thrown, and reading continues with the next key or item, so one pass can report several. A
 * returned entry may therefore be incomplete: the error list, not the result, tells whether the
 * content was sound.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skarnvale.Runtime.Content;

/// <summary>
/// Reads a scene or template file into object descriptions. Shape:
/// <code>
/// objects:
///   - name: Sun
///     tag: Untagged            # optional
///     layer: Default           # name or number, optional
///     active: true             # optional
///     static: false            # merged with other static geometry when drawn
///     position: [0, 10, 0]
///     rotation: [50, -30, 0]   # Euler degrees
///     scale: [1, 1, 1]
///     template: PlayerCar      # build from a template, then apply the rest
///     set: { "Body/CarController.maxSpeed": 80 }
///     components:
///       - type: Light
///         intensity: 1.2
///     children: [ ... ]
/// </code>
/// A template file has the same shape with a single object under <c>object:</c>.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>
    /// Used only to word the unknown-key message. The switch in ReadObjectInto decides what is
    /// accepted, so a new key belongs in both places.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new() { "name", "tag", "layer", "active", "static", "position", "rotation", "scale", "template", "set", "components", "children" };

    /// <summary>
    /// The result is never null: text that can't be parsed gives an empty list plus an error, and
    /// an item that is not a mapping is reported and left out while its neighbours are kept.
    /// </summary>
    public static List<ObjectEntry> ReadScene(string file, string text, List<string> errors)
    {
        var root = Parse(file, text, errors);
        var result = new List<ObjectEntry>();
        if (root == null) return result;
        foreach (var (key, value) in root.Children)
        {
            string k = Scalar(key);
            if (k == "objects")
            {
                if (value is YamlSequenceNode seq) foreach (var item in seq) ReadObjectInto(file, item, result, errors);
                else errors.Add($"{Mark(file, value)}: 'objects' must be a list");
            }
            else errors.Add($"{Mark(file, key)}: unknown key '{k}' (a scene file has 'objects')");
        }
        return result;
    }

    public static ObjectEntry? ReadTemplate(string file, string text, List<string> errors)
    {
        var root = Parse(file, text, errors);
        if (root == null) return null;
        ObjectEntry? entry = null;
        foreach (var (key, value) in root.Children)
        {
            string k = Scalar(key);
            if (k == "object")
            {
                var list = new List<ObjectEntry>();
                ReadObjectInto(file, value, list, errors);
                // ReadObjectInto adds one entry for a mapping and none for anything else; children
                // go into the entry's own list, so they don't raise this count.
                entry = list.Count == 1 ? list[0] : null;
            }
            else errors.Add($"{Mark(file, key)}: unknown key '{k}' (a template file has 'object')");
        }
        // Reported only while the error list is empty, so a file whose sole key is 'objects' gets
        // the unknown-key message without this one on top.
        if (entry == null && errors.Count == 0) errors.Add($"{file}: a template needs an 'object'");
        return entry;
    }

    /// <summary>
    /// Only the first YAML document of the text is used. Each null return has added its reason to
    /// the errors first.
    /// </summary>
    private static YamlMappingNode? Parse(string file, string text, List<string> errors)
    {
        var stream = YamlText.TryLoad(text, file, out string? error);
        if (stream == null)
        {
            errors.Add(error!);
            return null;
        }
        // Text that is blank or holds only comments parses without error into zero documents, so
        // this must come before Documents[0] is touched.
        if (stream.Documents.Count == 0) { errors.Add($"{file}: the file is empty"); return null; }
        if (stream.Documents[0].RootNode is not YamlMappingNode map)
        {
            errors.Add($"{Mark(file, stream.Documents[0].RootNode)}: expected a mapping at the top of the file");
            return null;
        }
        return map;
    }

    /// <summary>
    /// Adds at most one entry to the given list. A bad value inside a mapping is reported but does
    /// not drop the object, so its remaining keys and children are still checked.
    /// </summary>
    private static void ReadObjectInto(string file, YamlNode node, List<ObjectEntry> into, List<string> errors)
    {
        if (node is not YamlMappingNode map)
        {
            errors.Add($"{Mark(file, node)}: an object must be a mapping");
            return;
        }
        var entry = new ObjectEntry { Mark = new SourceMark(file, node.Start.Line) };
        foreach (var (key, value) in map.Children)
        {
            string k = Scalar(key);
            var mark = Mark(file, value);
            switch (k)
            {
                case "name": entry.Name = Scalar(value); break;
                case "tag": entry.Tag = Scalar(value); entry.TagMark = new SourceMark(file, value.Start.Line); break;
                case "layer": entry.Layer = Scalar(value); entry.LayerMark = new SourceMark(file, value.Start.Line); break;
                case "active": entry.Active = Bool(value, mark, errors); break;
                case "static": entry.Static = Bool(value, mark, errors); break;
                // The fallbacks equal the defaults in ObjectEntry, so a malformed vector leaves
                // the object as if the key were absent.
                case "position": entry.Position = Vec3(value, mark, errors, Vector3.Zero); break;
                case "rotation": entry.Rotation = Vec3(value, mark, errors, Vector3.Zero); break;
                case "scale": entry.Scale = Vec3(value, mark, errors, Vector3.One); break;
                case "template": entry.Template = Scalar(value); break;
                case "set":
                    // Keys and values are stored unresolved: "Body/CarController.maxSpeed": 80
                    // becomes that whole key, the node 80 and the key's line.
                    if (value is YamlMappingNode set)
                        foreach (var (sk, sv) in set.Children) entry.Overrides.Add((Scalar(sk), sv, new SourceMark(file, sk.Start.Line)));
                    else errors.Add($"{mark}: 'set' must be a mapping");
                    break;
                case "components":
                    if (value is YamlSequenceNode comps) foreach (var c in comps) ReadComponent(file, c, entry, errors);
                    else errors.Add($"{mark}: 'components' must be a list");
                    break;
                case "children":
                    if (value is YamlSequenceNode kids) foreach (var c in kids) ReadObjectInto(file, c, entry.Children, errors);
                    else errors.Add($"{mark}: 'children' must be a list");
                    break;
                default:
                    // The name is the one read so far: an unknown key placed above 'name' is
                    // reported on 'Object', the default.
                    errors.Add($"{Mark(file, key)}: unknown object key '{k}' on '{entry.Name}' (one of {string.Join(", ", ObjectKeys)})");
                    break;
            }
        }
        into.Add(entry);
    }

    private static void ReadComponent(string file, YamlNode node, ObjectEntry owner, List<string> errors)
    {
        if (node is not YamlMappingNode map)
        {
            errors.Add($"{Mark(file, node)}: a component must be a mapping with a 'type'");
            return;
        }
        // 'type' may stand anywhere in the mapping, so it is looked up in a first pass before the
        // fields are collected. With no value it reads as an empty string, not null, and goes on
        // to the type lookup.
        string? typeName = null;
        foreach (var (key, value) in map.Children)
            if (Scalar(key) == "type") typeName = Scalar(value);
        if (typeName == null)
        {
            errors.Add($"{Mark(file, node)}: a component on '{owner.Name}' has no 'type'");
            return;
        }
        var type = ComponentTypes.Find(typeName, out var problem);
        if (type == null)
        {
            errors.Add($"{Mark(file, node)}: {problem} on '{owner.Name}'");
            return;
        }
        var entry = new ComponentEntry { Type = type, Mark = new SourceMark(file, node.Start.Line) };
        foreach (var (key, value) in map.Children)
        {
            string k = Scalar(key);
            // Field names and values are not checked against the type here. For type: Light with
            // intensity: 1.2, the entry holds one field, "intensity", with its node and line.
            if (k != "type") entry.Fields.Add((k, value, new SourceMark(file, key.Start.Line)));
        }
        owner.Components.Add(entry);
    }

    /// <summary>
    /// Never fails: a list or mapping yields its ToString text, and a number stays text, so layer:
    /// 8 gives "8".
    /// </summary>
    internal static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : node.ToString();

    internal static string Mark(string file, YamlNode node) => $"{file}:{node.Start.Line}";

    private static bool Bool(YamlNode node, string mark, List<string> errors)
    {
        // TryParse ignores case, so True passes, while yes, on and 1 are reported.
        if (node is YamlScalarNode s && bool.TryParse(s.Value, out bool b)) return b;
        errors.Add($"{mark}: expected true or false");
        return true;
    }

    /// <summary>
    /// All or nothing: one bad element discards the other two and returns the fallback.
    /// </summary>
    private static Vector3 Vec3(YamlNode node, string mark, List<string> errors, Vector3 fallback)
    {
        if (node is YamlSequenceNode seq && seq.Children.Count == 3)
        {
            var v = new float[3];
            for (int i = 0; i < 3; i++)
            {
                // The invariant culture makes 0.5 read the same under any system locale. NaN and
                // infinity can parse successfully, as can 1e50, which overflows a float to
                // infinity, so the finite check has to follow.
                if (!float.TryParse(Scalar(seq.Children[i]), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                {
                    errors.Add($"{mark}: expected three finite numbers");
                    return fallback;
                }
            }
            return new Vector3(v[0], v[1], v[2]);
        }
        errors.Add($"{mark}: expected [x, y, z]");
        return fallback;
    }
}
