/*
 * Serves scenes, templates and assets by name, from a folder or from text held in memory, and has
 * ObjectBuilder turn parsed entries into objects. Load reads just the build list and the layer
 * table; a scene or template is parsed when first asked for and kept if it had no errors. The
 * private helpers add faults to a list handed down to them, and the outer method decides whether
 * to throw, log or return them. Asset loaders must be registered before content that names assets
 * of their type is built.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using YamlDotNet.RepresentationModel;

namespace Skarnvale.Runtime.Content;

/// <summary>
/// The game's content: the build list (build.yaml), layers and tags (layers.yaml), scenes
/// (scenes/NAME.yaml), object templates (templates/NAME.yaml) and assets by name. Files are
/// read once and cached; tests can add scenes and templates as text.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, string> sceneTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> templateTexts = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds parsed scenes that had no errors. SceneSpecs locks this dictionary for the lookup and
    /// the parsing, so two threads asking for one scene parse it once.
    /// </summary>
    private readonly Dictionary<string, List<ObjectEntry>> sceneSpecs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> assetLoaders = new();
    /// <summary>
    /// The key includes the type, so a texture and a sound may share a name. Failed loads are not
    /// stored, and the next request tries again.
    /// </summary>
    private readonly ConcurrentDictionary<(Type, string), object> assets = new();
    /// <summary>
    /// The order matters: a scene's position here is its build index.
    /// </summary>
    private readonly List<string> buildList = new();

    private ContentLibrary(string? root)
    {
        Root = root;
    }

    /// <summary>
    /// Makes a new library on each access, so scenes added to one result do not show up in the
    /// next.
    /// </summary>
    public static ContentLibrary Empty => new(null);

    /// <summary>No scenes or layers, only the folder's assets (fonts, textures): for a screen shown when the folder's lists cannot be read.</summary>
    public static ContentLibrary AssetsOnly(string? root) => new(root == null ? null : Path.GetFullPath(root));

    /// <summary>The content folder, or null for content held in memory.</summary>
    public string? Root { get; }

    public IReadOnlyList<string> BuildList => buildList;
    public LayerTable Layers { get; } = new();

    /// <summary>Reads the build list and the layer table of a content folder.</summary>
    public static ContentLibrary Load(string root)
    {
        var lib = new ContentLibrary(Path.GetFullPath(root));
        var errors = new List<string>();
        // Both files are read before anything is thrown, so one exception lists the faults of
        // both.
        lib.ReadBuildList(Path.Combine(lib.Root!, "build.yaml"), errors);
        lib.ReadLayers(Path.Combine(lib.Root!, "layers.yaml"), errors);
        if (errors.Count > 0) throw new ContentException(errors);
        return lib;
    }

    /// <summary>Content held in memory (tests): a build list and scenes added with <see cref="AddScene"/>.</summary>
    public static ContentLibrary InMemory(params string[] buildList)
    {
        var lib = new ContentLibrary(null);
        lib.buildList.AddRange(buildList);
        return lib;
    }

    /// <summary>Finds the content folder next to the program, or above the working folder while developing.</summary>
    public static string FindDefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.yaml"))) return beside;
        // Climbs from the working folder to the drive's root. Started in /game/src/app, it tries
        // /game/src/app/content, /game/src/content, /game/content and /content, and takes the
        // first that holds a build.yaml.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.yaml"))) return candidate;
        }
        throw new ContentException($"No content folder with a build.yaml was found beside {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}.");
    }

    /// <summary>
    /// Adds or replaces a scene's text, which takes precedence over a file of the same name.
    /// Dropping the parsed copy makes the next build read the new text; a name already in the build
    /// list keeps its index.
    /// </summary>
    public void AddScene(string name, string yaml, bool addToBuildList = true)
    {
        sceneTexts[name] = yaml;
        sceneSpecs.Remove(name);
        if (addToBuildList && !buildList.Contains(name)) buildList.Add(name);
    }

    /// <summary>
    /// Replaces the text and drops the parsed template, so the next lookup parses again. A Template
    /// handed out earlier still carries its old entry.
    /// </summary>
    public void AddTemplate(string name, string yaml)
    {
        templateTexts[name] = yaml;
        templates.Remove(name);
    }

    /// <summary>
    /// Gives -1 for a scene outside the build list, which SceneNameAt in turn answers with null.
    /// </summary>
    public int BuildIndexOf(string name) => buildList.IndexOf(name);
    public string? SceneNameAt(int index) => index >= 0 && index < buildList.Count ? buildList[index] : null;

    /// <summary>Full path of a file inside the content folder.</summary>
    public string? PathOf(string relative) => Root == null ? null : Path.Combine(Root, relative);

    /// <summary>Teaches the loader how to find assets of a type by name (textures, sounds, meshes).</summary>
    public void RegisterAssetLoader<T>(Func<string, T?> loader) where T : class => assetLoaders[typeof(T)] = name => loader(name);

    internal bool HasAssetLoader(Type type) => assetLoaders.ContainsKey(type);

    /// <summary>
    /// Returns null exactly when problem is set. Callers check HasAssetLoader first; a type without
    /// a loader would otherwise be reported as an asset that could not be read.
    /// </summary>
    internal object? LoadAsset(Type type, string name, out string? problem)
    {
        problem = null;
        if (assets.TryGetValue((type, name), out var cached)) return cached;
        object? asset;
        // A loader may throw on a damaged file; that becomes a message, so that a build can go on
        // and report its other faults too.
        try { asset = assetLoaders[type](name); }
        catch (Exception e) { problem = $"{type.Name} '{name}' could not be read: {e.Message}"; return null; }
        if (asset == null) { problem = $"no {type.Name} named '{name}'"; return null; }
        // Another thread (a scene warm-up) may have read it meanwhile: everyone keeps the first copy.
        return assets.GetOrAdd((type, name), asset);
    }

    /// <summary>
    /// For game code: a failed load is logged and gives null, while a type without a loader gives
    /// null with no log entry.
    /// </summary>
    public T? GetAsset<T>(string name) where T : class
    {
        if (!assetLoaders.ContainsKey(typeof(T))) return null;
        var a = LoadAsset(typeof(T), name, out var problem);
        if (a == null) Log.Error(problem!);
        return a as T;
    }

    /// <summary>Builds a scene's objects, detached. Throws <see cref="ContentException"/> with every error found.</summary>
    internal List<SceneObject> BuildScene(string name, Engine engine)
    {
        var errors = new List<string>();
        var entries = SceneSpecs(name, errors);
        // Parse errors stop the scene before any object is made, since the entries may be
        // incomplete.
        List<SceneObject> roots = errors.Count == 0 ? new ObjectBuilder(this, errors).Build(entries) : new();
        if (errors.Count > 0)
        {
            // Objects made before a fault was found are destroyed, so the caller gets either the
            // whole scene or an exception.
            foreach (var r in roots) r.Destroy();
            throw new ContentException(errors);
        }
        return roots;
    }

    /// <summary>Checks a scene (or every scene) and template without adding anything to a running game.</summary>
    public List<string> Check(string sceneName)
    {
        var errors = new List<string>();
        var entries = SceneSpecs(sceneName, errors);
        // This is a real trial build: component constructors run, fields are set and named assets
        // are loaded into the cache before the objects are destroyed.
        if (errors.Count == 0)
            foreach (var r in new ObjectBuilder(this, errors).Build(entries)) r.Destroy();
        return errors;
    }

    /// <summary>
    /// Merges names held in memory with the files in the templates folder; the set drops duplicates
    /// and sorts by ordinal value.
    /// </summary>
    public IEnumerable<string> TemplateNames()
    {
        var names = new SortedSet<string>(templateTexts.Keys, StringComparer.Ordinal);
        if (Root != null && Directory.Exists(Path.Combine(Root, "templates")))
            foreach (var f in Directory.GetFiles(Path.Combine(Root, "templates"), "*.yaml"))
                names.Add(Path.GetFileNameWithoutExtension(f));
        return names;
    }

    public List<string> CheckTemplate(string name)
    {
        var errors = new List<string>();
        var t = FindTemplate(name, errors, new SourceMark("templates", 0));
        if (t != null)
            foreach (var r in new ObjectBuilder(this, errors).Build(new[] { t.Entry })) r.Destroy();
        return errors;
    }

    /// <summary>
    /// The forgiving way in for game code: faults are logged and the result is null, where
    /// BuildTemplate would throw.
    /// </summary>
    public Template? GetTemplate(string name)
    {
        var errors = new List<string>();
        var t = FindTemplate(name, errors, new SourceMark("templates", 0));
        if (t == null) Log.Error(string.Join("\n", errors));
        return t;
    }

    /// <summary>
    /// Returns the parsed template or null, and adds at least one error whenever it returns null
    /// for a missing file. A missing template is blamed on mark, the place that asked for it, while
    /// parse errors come from reading the template's own text.
    /// </summary>
    internal Template? FindTemplate(string name, List<string> errors, SourceMark mark)
    {
        lock (templates)
        {
            if (templates.TryGetValue(name, out var t)) return t;
            string file = $"templates/{name}.yaml";
            string? text = templateTexts.TryGetValue(name, out var mem) ? mem : ReadFile(file);
            if (text == null)
            {
                errors.Add($"{mark}: no template named '{name}'");
                return null;
            }
            // Errors of this template are gathered apart, because the shared list may already hold
            // faults from elsewhere that must not keep a good template out of the cache.
            var local = new List<string>();
            var entry = SceneFileReader.ReadTemplate(file, text, local);
            errors.AddRange(local);
            if (entry == null || local.Count > 0) return null;
            t = new Template(name, entry, this);
            templates[name] = t;
            return t;
        }
    }

    /// <summary>
    /// Every call builds a fresh, detached object from the shared entry. One entry can give at most
    /// one root, so any other count means that the build failed.
    /// </summary>
    internal SceneObject BuildTemplate(Template template, Engine engine)
    {
        var errors = new List<string>();
        var roots = new ObjectBuilder(this, errors).Build(new[] { template.Entry });
        if (errors.Count > 0 || roots.Count != 1)
        {
            foreach (var r in roots) r.Destroy();
            throw new ContentException(errors.Count > 0 ? errors : new List<string> { $"template '{template.Name}' built nothing" });
        }
        return roots[0];
    }

    /// <summary>
    /// The list returned may be the cached one, shared by later builds, so callers must only read
    /// it. After an error the entries can be incomplete, and both callers look at errors before
    /// building.
    /// </summary>
    private List<ObjectEntry> SceneSpecs(string name, List<string> errors)
    {
        lock (sceneSpecs)
        {
            if (sceneSpecs.TryGetValue(name, out var cached)) return cached;
            string file = $"scenes/{name}.yaml";
            string? text = sceneTexts.TryGetValue(name, out var mem) ? mem : ReadFile(file);
            if (text == null)
            {
                errors.Add($"{file}: the scene file is missing");
                return new List<ObjectEntry>();
            }
            var local = new List<string>();
            var entries = SceneFileReader.ReadScene(file, text, local);
            errors.AddRange(local);
            // A faulty scene is not cached, so its file is read and its errors are reported again
            // on the next request.
            if (local.Count == 0) sceneSpecs[name] = entries;
            return entries;
        }
    }

    /// <summary>
    /// Null means that there is no folder or no such file; failures while reading an existing file
    /// are thrown to the caller.
    /// </summary>
    private string? ReadFile(string relative)
    {
        if (Root == null) return null;
        var path = Path.Combine(Root, relative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// Expects a single key, scenes, whose list order gives the build indexes. A missing file is an
    /// error here, unlike layers.yaml in ReadLayers.
    /// </summary>
    private void ReadBuildList(string path, List<string> errors)
    {
        var map = ReadMapping(path, errors);
        if (map == null) return;
        foreach (var (k, v) in map.Children)
        {
            if (SceneFileReader.Scalar(k) != "scenes" || v is not YamlSequenceNode seq)
            {
                errors.Add($"build.yaml:{k.Start.Line}: expected 'scenes:' with a list of scene names");
                continue;
            }
            foreach (var item in seq)
            {
                var n = SceneFileReader.Scalar(item);
                if (buildList.Contains(n)) errors.Add($"build.yaml:{item.Start.Line}: scene '{n}' is listed twice");
                else buildList.Add(n);
            }
        }
        if (buildList.Count == 0) errors.Add("build.yaml: the build list is empty");
    }

    /// <summary>
    /// The file is optional; without it the defaults of LayerTable stand.
    /// </summary>
    private void ReadLayers(string path, List<string> errors)
    {
        if (!File.Exists(path)) return;
        var map = ReadMapping(path, errors);
        if (map == null) return;
        // Keys take effect in file order, so ignoreCollisions can name only built-in layers and
        // those set by a layers key above it.
        foreach (var (k, v) in map.Children)
        {
            string key = SceneFileReader.Scalar(k);
            switch (key)
            {
                case "layers" when v is YamlMappingNode layers:
                    foreach (var (lk, lv) in layers.Children)
                    {
                        // The range check protects SetName, which indexes a 32-entry array: "31"
                        // is accepted, while "32" and "-1" are reported.
                        if (!int.TryParse(SceneFileReader.Scalar(lk), NumberStyles.Integer, CultureInfo.InvariantCulture, out int idx) || idx is < 0 or > 31)
                            errors.Add($"layers.yaml:{lk.Start.Line}: layer numbers are 0 to 31");
                        else Layers.SetName(idx, SceneFileReader.Scalar(lv));
                    }
                    break;
                case "tags" when v is YamlSequenceNode tags:
                    foreach (var t in tags) Layers.AddTag(SceneFileReader.Scalar(t));
                    break;
                case "ignoreCollisions" when v is YamlSequenceNode pairs:
                    foreach (var p in pairs)
                    {
                        if (p is YamlSequenceNode pair && pair.Children.Count == 2)
                        {
                            int a = Layers.IndexOf(SceneFileReader.Scalar(pair.Children[0]));
                            int b = Layers.IndexOf(SceneFileReader.Scalar(pair.Children[1]));
                            if (a < 0 || b < 0) errors.Add($"layers.yaml:{p.Start.Line}: unknown layer in {p}");
                            else Layers.SetCollides(a, b, false);
                        }
                        else errors.Add($"layers.yaml:{p.Start.Line}: a pair is written [LayerA, LayerB]");
                    }
                    break;
                // A known key with the wrong kind of value, such as tags written as a mapping,
                // fails its when clause and ends up here as well.
                default:
                    errors.Add($"layers.yaml:{k.Start.Line}: unknown key '{key}' (layers, tags, ignoreCollisions)");
                    break;
            }
        }
    }

    /// <summary>
    /// Returns the top-level mapping of the first document, or null after adding exactly one error.
    /// </summary>
    private static YamlMappingNode? ReadMapping(string path, List<string> errors)
    {
        if (!File.Exists(path))
        {
            errors.Add($"{path}: missing");
            return null;
        }
        var stream = YamlText.TryLoad(File.ReadAllText(path), Path.GetFileName(path), out string? error);
        if (stream == null)
        {
            errors.Add(error!);
            return null;
        }
        // An empty file can have no documents at all, so the count is tested before the first one
        // is read.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map)
        {
            errors.Add($"{Path.GetFileName(path)}: expected a mapping");
            return null;
        }
        return map;
    }
}
