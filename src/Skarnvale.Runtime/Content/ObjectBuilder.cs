/*
 * Builds the objects of one scene or template. Build makes the object trees through BuildObject,
 * then sets the queued component fields and last applies the queued template overrides. A template
 * used by an entry is built completely, fields included, by a nested ObjectBuilder with roots of
 * its own. Values go from SetMember to TryConvert, which branches on the kind of YAML node and
 * calls itself for list items. Most faults do not stop the work, so callers must check the shared
 * error list before they use the result.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using YamlDotNet.RepresentationModel;

namespace Skarnvale.Runtime.Content;

/// <summary>
/// Turns object descriptions into detached scene objects in two passes: first every object and
/// component, then every field value, so references to any object of the same file resolve.
/// References are written "@Name" or "@Root/Child/Path"; the field's type says whether the object
/// or one of its components is meant. Errors are collected with file and line; nothing half-built escapes.
/// </summary>
internal sealed class ObjectBuilder
{
    private readonly ContentLibrary library;
    /// <summary>
    /// Owned by the caller and shared with nested builders, so faults inside templates reach the
    /// same report.
    /// </summary>
    private readonly List<string> errors;
    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Fields wait here until all trees exist, because a reference may point to an object further
    /// down the file.
    /// </summary>
    private readonly List<(ComponentEntry entry, Component component)> pendingFields = new();
    /// <summary>
    /// Overrides wait until the plain fields are set, so they have the last word.
    /// </summary>
    private readonly List<(ObjectEntry entry, SceneObject obj)> pendingOverrides = new();
    private readonly int depth;

    public ObjectBuilder(ContentLibrary library, List<string> errors, int depth = 0)
    {
        this.library = library;
        this.errors = errors;
        this.depth = depth;
    }

    /// <summary>
    /// Meant for one call per instance, since the roots and both queues are never cleared. On
    /// errors the list can still hold objects, which the caller has to destroy.
    /// </summary>
    public List<SceneObject> Build(IReadOnlyList<ObjectEntry> entries)
    {
        foreach (var s in entries)
        {
            var obj = BuildObject(s);
            if (obj != null) roots.Add(obj);
        }
        foreach (var (entry, component) in pendingFields) SetFields(entry, component);
        foreach (var (entry, obj) in pendingOverrides) ApplyOverrides(entry, obj);
        return roots;
    }

    /// <summary>
    /// Returns null when the entry's template cannot be found or built; other faults are recorded
    /// and the object is still returned, so that more errors can be found in one run.
    /// </summary>
    private SceneObject? BuildObject(ObjectEntry s)
    {
        SceneObject obj;
        if (s.Template != null)
        {
            // Stops a template that contains itself from recursing without end. The scene's
            // builder has depth 0 and each template adds one, so nine levels can open and a
            // template named inside the ninth is refused.
            if (depth > 8)
            {
                errors.Add($"{s.Mark}: templates nest too deeply at '{s.Template}'");
                return null;
            }
            var template = library.FindTemplate(s.Template, errors, s.Mark);
            if (template == null) return null;
            // The nested builder sees only its own roots, so a reference inside a template cannot
            // reach the scene around it. Its references are resolved before the rename below, and
            // therefore use the template's own root name.
            var inner = new ObjectBuilder(library, errors, depth + 1).Build(new[] { template.Entry });
            if (inner.Count != 1) return null;
            obj = inner[0];
            // An entry named "Object" leaves the template's name in place.
            if (s.Name != "Object") obj.Name = s.Name;
            if (s.Overrides.Count > 0) pendingOverrides.Add((s, obj));
        }
        else obj = new SceneObject(s.Name);

        if (s.Tag != null)
        {
            if (!library.Layers.HasTag(s.Tag)) errors.Add($"{s.TagMark}: unknown tag '{s.Tag}' on '{s.Name}' (tags are listed in layers.yaml)");
            obj.Tag = s.Tag;
        }
        if (s.Layer != null)
        {
            // A number from 0 to 31 is taken directly; anything else is looked up as a name. "5"
            // and the default name "UI" both give 5, while "40" gives -1 unless a layer bears that
            // name.
            int layer = int.TryParse(s.Layer, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 0 and < 32 ? n : library.Layers.IndexOf(s.Layer);
            if (layer < 0) errors.Add($"{s.LayerMark}: unknown layer '{s.Layer}' on '{s.Name}'");
            else obj.Layer = layer;
        }
        // Over a template, an entry can only switch the object off and, on the next line, only add
        // the static mark; it cannot undo either one.
        if (!s.Active) obj.SetActive(false);
        obj.IsStatic |= s.Static;
        // For a template, a position of zero, a rotation of zero or a scale of one counts as not
        // given and keeps the template's own value. A plain object always takes the entry's
        // values.
        if (s.Template == null || s.Position != Vector3.Zero) obj.Transform.LocalPosition = s.Position;
        if (s.Template == null || s.Rotation != Vector3.Zero) obj.Transform.LocalRotation = MathEx.Euler(s.Rotation);
        if (s.Template == null || s.Scale != Vector3.One) obj.Transform.LocalScale = s.Scale;

        foreach (var cs in s.Components)
        {
            Component c;
            try { c = (Component)Activator.CreateInstance(cs.Type)!; }
            catch (Exception e)
            {
                // Reflection wraps an exception from the constructor, so the inner message is the
                // one that tells what went wrong.
                errors.Add($"{cs.Mark}: {cs.Type.Name} could not be created: {e.InnerException?.Message ?? e.Message}");
                continue;
            }
            obj.AddComponent(c);
            pendingFields.Add((cs, c));
        }
        foreach (var child in s.Children)
        {
            var co = BuildObject(child);
            // A child that could not be built is skipped. With keepWorld false, the position
            // written in the file stays relative to the parent.
            co?.Transform.SetParent(obj.Transform, keepWorld: false);
        }
        return obj;
    }

    private void SetFields(ComponentEntry entry, Component component)
    {
        foreach (var (field, value, mark) in entry.Fields) SetMember(component, field, value, mark);
        // Validation waits until all fields are set, as a rule may compare several of them. It
        // also runs when a field failed to convert and kept its earlier value.
        if (component is IContentValidated validated)
        {
            string? problem = validated.Validate();
            if (problem != null) errors.Add($"{entry.Mark}: {entry.Type.Name} on '{component.Name}': {problem}");
        }
    }

    /// <summary>
    /// Changes components inside a built template. The key "Arm/Hand/Light.range" splits at the
    /// last slash into the child path "Arm/Hand" and "Light.range", then at the first dot into the
    /// type "Light" and the field "range". Without a slash the template's root is meant.
    /// </summary>
    private void ApplyOverrides(ObjectEntry entry, SceneObject obj)
    {
        foreach (var (key, value, mark) in entry.Overrides)
        {
            int slash = key.LastIndexOf('/');
            string path = slash >= 0 ? key[..slash] : "";
            string typeAndField = slash >= 0 ? key[(slash + 1)..] : key;
            int dot = typeAndField.IndexOf('.');
            // Catches both a missing dot (-1) and an empty type name (0).
            if (dot <= 0) { errors.Add($"{mark}: override '{key}' must be '[Child/Path/]Type.field'"); continue; }
            var target = path.Length == 0 ? obj : obj.Transform.Find(path)?.SceneObject;
            if (target == null) { errors.Add($"{mark}: override '{key}': no child '{path}' in '{obj.Name}'"); continue; }
            string typeName = typeAndField[..dot];
            // Takes the first component whose own type has this name; a base type's name does not
            // match.
            var component = target.Components.FirstOrDefault(c => c.GetType().Name == typeName);
            if (component == null) { errors.Add($"{mark}: override '{key}': '{target.Name}' has no {typeName}"); continue; }
            SetMember(component, typeAndField[(dot + 1)..], value, mark);
            // Runs after each single override, so values that depend on each other must pass
            // together after every step, in the order written.
            if (component is IContentValidated validated && validated.Validate() is { } problem)
                errors.Add($"{mark}: {typeName} on '{target.Name}': {problem}");
        }
    }

    /// <summary>
    /// Sets one public field, or a writable property if no field has that name. When the conversion
    /// fails, the member keeps its value and the error has already been recorded.
    /// </summary>
    private void SetMember(object target, string name, YamlNode value, SourceMark mark)
    {
        var type = target.GetType();
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        var prop = field == null ? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) : null;
        if (field == null && (prop == null || !prop.CanWrite))
        {
            errors.Add($"{mark}: unknown field '{name}' on {type.Name}");
            return;
        }
        var memberType = field?.FieldType ?? prop!.PropertyType;
        if (!TryConvert(value, memberType, mark, name, out var converted)) return;
        try
        {
            if (field != null) field.SetValue(target, converted);
            else prop!.SetValue(target, converted);
        }
        catch (Exception e)
        {
            // A property setter may refuse a value by throwing; reflection wraps that exception,
            // so the inner message is preferred.
            errors.Add($"{mark}: field '{name}' on {type.Name}: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>
    /// A result of false means that an error has been added, so callers need not report again. True
    /// with a null result means that null was written on purpose.
    /// </summary>
    private bool TryConvert(YamlNode node, Type type, SourceMark mark, string what, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // For int?, a plain ~ gives null, while 7 is converted as an ordinary int.
        if (underlying != null)
        {
            if (IsNull(node)) return true;
            type = underlying;
        }
        if (node is YamlScalarNode scalar) return FromScalar(scalar, type, mark, what, out result);
        if (node is YamlSequenceNode seq) return FromSequence(seq, type, mark, what, out result);
        if (node is YamlMappingNode map) return FromMapping(map, type, mark, what, out result);
        return Fail(mark, what, type, "an unsupported value");
    }

    private bool FromScalar(YamlScalarNode node, Type type, SourceMark mark, string what, out object? result)
    {
        result = null;
        string text = node.Value ?? "";
        var inv = CultureInfo.InvariantCulture;
        // Only an unquoted ~ or null gives a null string; the quoted word "null" stays text, and
        // an empty value stays an empty string.
        if (type == typeof(string)) { result = node.Style == YamlDotNet.Core.ScalarStyle.Plain && text is "~" or "null" ? null : text; return true; }
        if (type == typeof(float))
        {
            // The finite check refuses NaN and infinities, including numbers too large for a
            // float, such as 1e40.
            if (float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f)) { result = f; return true; }
            return Fail(mark, what, type, $"'{text}'");
        }
        if (type == typeof(double))
        {
            if (double.TryParse(text, NumberStyles.Float, inv, out double d) && double.IsFinite(d)) { result = d; return true; }
            return Fail(mark, what, type, $"'{text}'");
        }
        if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, inv, out int i)) { result = i; return true; }
            return Fail(mark, what, type, $"'{text}'");
        }
        if (type == typeof(long))
        {
            if (long.TryParse(text, NumberStyles.Integer, inv, out long l)) { result = l; return true; }
            return Fail(mark, what, type, $"'{text}'");
        }
        if (type == typeof(uint))
        {
            if (uint.TryParse(text, NumberStyles.Integer, inv, out uint u)) { result = u; return true; }
            return Fail(mark, what, type, $"'{text}'");
        }
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) { result = b; return true; }
            return Fail(mark, what, type, $"'{text}'");
        }
        if (type.IsEnum)
        {
            // The exact spelling is tried first so that it wins over a name differing only in
            // case. TryParse also accepts numbers, and IsDefined then refuses those that match no
            // member.
            if (Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) { result = e; return true; }
            if (Enum.TryParse(type, text, ignoreCase: true, out e) && Enum.IsDefined(type, e!)) { result = e; return true; }
            return Fail(mark, what, type, $"'{text}' (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (type == typeof(Colour))
        {
            if (Colour.TryParseHex(text, out var c)) { result = c; return true; }
            return Fail(mark, what, type, $"'{text}' (write #RRGGBB, #RRGGBBAA or [r, g, b, a])");
        }
        bool isRef = typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform);
        // For references, templates and assets, an unquoted empty value, ~ or null clears the
        // member. This has to come before the checks below, which would take the text for a name.
        if (isRef || type == typeof(Template) || library.HasAssetLoader(type))
        {
            if (IsNull(node)) return true;
        }
        if (isRef)
        {
            if (!text.StartsWith('@')) return Fail(mark, what, type, $"'{text}' (a reference is written @Name or @Path/To/Child)");
            // Resolve finds the object, and the member's type then decides whether the object, its
            // transform or one of its components is stored.
            var obj = Resolve(text[1..]);
            if (obj == null) { errors.Add($"{mark}: '{what}': no object '{text[1..]}' in this file"); return false; }
            if (type == typeof(SceneObject)) { result = obj; return true; }
            if (type == typeof(Transform)) { result = obj.Transform; return true; }
            var comp = obj.GetComponent(type);
            if (comp == null) { errors.Add($"{mark}: '{what}': '{obj.Name}' has no {type.Name}"); return false; }
            result = comp;
            return true;
        }
        if (type == typeof(Template))
        {
            result = library.FindTemplate(text, errors, mark);
            return result != null;
        }
        if (library.HasAssetLoader(type))
        {
            result = library.LoadAsset(type, text, out var problem);
            if (result == null) { errors.Add($"{mark}: '{what}': {problem}"); return false; }
            return true;
        }
        // A key with nothing after it gives an empty list instead of null, so code that loops over
        // the member keeps working.
        if (IsList(type, out var elem) && IsNull(node))
        {
            result = MakeList(type, elem, new List<object?>());
            return true;
        }
        return Fail(mark, what, type, $"'{text}'");
    }

    private bool FromSequence(YamlSequenceNode seq, Type type, SourceMark mark, string what, out object? result)
    {
        result = null;
        // These types are written as plain number lists. The length must fit: [1, 2] for a Vector3
        // leaves the switch without a match and is reported as a list of 2 numbers.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Colour))
        {
            var n = new List<float>();
            foreach (var item in seq)
            {
                if (!float.TryParse(SceneFileReader.Scalar(item), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    return Fail(mark, what, type, "a list with a value that is not a finite number");
                n.Add(f);
            }
            switch (type.Name)
            {
                case nameof(Vector2) when n.Count == 2: result = new Vector2(n[0], n[1]); return true;
                case nameof(Vector3) when n.Count == 3: result = new Vector3(n[0], n[1], n[2]); return true;
                case nameof(Vector4) when n.Count == 4: result = new Vector4(n[0], n[1], n[2], n[3]); return true;
                // Three numbers are Euler angles; four are the raw x, y, z and w, normalised
                // because a rotation needs unit length.
                case nameof(Quaternion) when n.Count == 3: result = MathEx.Euler(n[0], n[1], n[2]); return true;
                case nameof(Quaternion) when n.Count == 4: result = Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3])); return true;
                // Alpha may be left out: [1, 0, 0] gives an alpha of 1.
                case nameof(Colour) when n.Count is 3 or 4: result = new Colour(n[0], n[1], n[2], n.Count == 4 ? n[3] : 1f); return true;
            }
            return Fail(mark, what, type, $"a list of {n.Count} numbers");
        }
        if (IsList(type, out var elem))
        {
            var items = new List<object?>();
            int i = 0;
            foreach (var item in seq)
            {
                // Each item carries its own line and an indexed name such as 'points[2]', so the
                // message leads to the faulty one. A single bad item drops the whole list.
                if (!TryConvert(item, elem, new SourceMark(mark.File, item.Start.Line), $"{what}[{i}]", out var v)) return false;
                items.Add(v);
                i++;
            }
            result = MakeList(type, elem, items);
            return true;
        }
        return Fail(mark, what, type, "a list");
    }

    /// <summary>
    /// Fills a new instance of a plain class or struct from the mapping's keys. Components and
    /// scene objects are refused, since those are reached by reference and not written in place.
    /// </summary>
    private bool FromMapping(YamlMappingNode map, Type type, SourceMark mark, string what, out object? result)
    {
        result = null;
        if (type.IsPrimitive || type == typeof(string) || typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type.IsAbstract || type.IsInterface)
            return Fail(mark, what, type, "a mapping");
        // Held as object, a struct stays in one box, so the reflection writes in SetMember all
        // reach the same copy.
        object instance;
        try { instance = Activator.CreateInstance(type)!; }
        catch (Exception) { return Fail(mark, what, type, "a mapping (the type has no parameterless constructor)"); }
        foreach (var (key, value) in map.Children)
            SetMember(instance, SceneFileReader.Scalar(key), value, new SourceMark(mark.File, key.Start.Line));
        if (instance is IContentValidated v && v.Validate() is { } problem)
            errors.Add($"{mark}: '{what}': {problem}");
        result = instance;
        // Still true when a member failed: those errors are already listed, and the list, not this
        // result, tells whether the load succeeded.
        return true;
    }

    /// <summary>
    /// Accepts arrays and exactly List&lt;T&gt;; interfaces such as IList&lt;T&gt; and classes
    /// derived from List&lt;T&gt; are not treated as lists.
    /// </summary>
    private static bool IsList(Type type, out Type element)
    {
        if (type.IsArray) { element = type.GetElementType()!; return true; }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) { element = type.GetGenericArguments()[0]; return true; }
        element = typeof(object);
        return false;
    }

    private static object MakeList(Type type, Type element, List<object?> items)
    {
        if (type.IsArray)
        {
            var arr = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var it in items) list.Add(it);
        return list;
    }

    /// <summary>
    /// Only unquoted values count as null, so a text such as "~" can still be written in quotes.
    /// </summary>
    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null");

    /// <summary>
    /// Always returns false, so a converter can record the error and leave in one statement.
    /// </summary>
    private bool Fail(SourceMark mark, string what, Type type, string got)
    {
        errors.Add($"{mark}: '{what}' expects {Describe(type)}, got {got}");
        return false;
    }

    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(int) || t == typeof(long) || t == typeof(uint) ? "a whole number"
        : t == typeof(bool) ? "true or false"
        : t.Name;

    /// <summary>
    /// Looks only in this builder's roots, which is why fields are set after all of them are built.
    /// "Ship/Deck/Gun" takes the first root named "Ship" and finds "Deck/Gun" below it; a later
    /// root of the same name is not tried.
    /// </summary>
    private SceneObject? Resolve(string path)
    {
        if (path.Contains('/'))
        {
            var parts = path.Split('/', 2);
            foreach (var r in roots)
                if (r.Name == parts[0]) return r.Transform.Find(parts[1])?.SceneObject;
            return null;
        }
        // A bare name may sit at any depth. Roots are searched in file order, and the first match
        // wins when names repeat.
        foreach (var r in roots)
        {
            var f = FindByName(r, path);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Tests an object before its children and finishes one child's subtree before the next, so a
    /// parent wins over a descendant of the same name.
    /// </summary>
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>A component or record that checks its content values once they are set; a message refuses the load.</summary>
public interface IContentValidated
{
    /// <summary>Null when the values are sound; otherwise what is wrong, naming the field.</summary>
    string? Validate();
}
