/*
 * Answers Java calls by name from a small fixed set of classes, methods and fields, and raises
 * JavaException for whatever falls outside it. Call serves instance methods, New constructors,
 * Field constants and Static class methods, and each checks Ready first through Require. A share
 * builds an AndroidIntent through New and repeated Calls, may wrap it in a chooser through Static,
 * and ends with startActivity, which adds the intent to the list that Started copies out.
 */
namespace Skarnvale.Game.Platform.Java;

/// <summary>
/// The few Android platform objects the share prompt uses — the activity's package manager, intents,
/// files and the file provider — as the desktop's Java stand-in answers them. Unreachable (every call
/// raises a Java exception) unless <see cref="Ready"/> is set, as on a desktop with no Android; tests
/// set it to follow a share through. Started activities are kept in <see cref="Started"/>.
/// </summary>
public sealed class DesktopAndroidPlatform
{
    public const string IntentClass = "android.content.Intent";
    public const string FileClass = "java.io.File";
    public const string FileProviderClass = "android.support.v4.content.FileProvider";

    /// <summary>
    /// Constants looked up by Field; the values are boxed as text or int, and AndroidIntent.Apply
    /// counts a flag only when it arrives as an int.
    /// </summary>
    private static readonly Dictionary<string, object> IntentFields = new(StringComparer.Ordinal)
    {
        ["ACTION_SEND"] = "android.intent.action.SEND",
        ["EXTRA_SUBJECT"] = "android.intent.extra.SUBJECT",
        ["EXTRA_TEXT"] = "android.intent.extra.TEXT",
        ["EXTRA_STREAM"] = "android.intent.extra.STREAM",
        ["FLAG_GRANT_READ_URI_PERMISSION"] = 1,
    };

    /// <summary>
    /// Also serves as the lock for its own reads and writes.
    /// </summary>
    private readonly List<AndroidIntent> started = new();

    /// <summary>
    /// Volatile so that a change made on one thread is seen by calls on another; it is read anew on
    /// every call.
    /// </summary>
    public volatile bool Ready;

    /// <summary>The package name the application context reports.</summary>
    public string PackageName { get; set; } = "com.tarvex.Skarnvale";

    public IReadOnlyList<AndroidIntent> Started
    {
        // Returns a copy, so a caller can enumerate it while another startActivity adds to the
        // list.
        get { lock (started) return started.ToList(); }
    }

    /// <summary>
    /// The "or" patterns bind tighter than &amp;&amp;, so Ready is required for all three names.
    /// </summary>
    internal bool Knows(string qualifiedName) => Ready && qualifiedName is IntentClass or FileClass or FileProviderClass;

    internal object? Call(JavaObject target, string method, object?[] args)
    {
        Require(target + "." + method);
        // Cases are tried in order, matching on the target's Java class name and the method; a
        // pair that matches none falls through to the NoSuchMethodError below.
        switch (target, method)
        {
            case (_, "getPackageManager") when target.JavaClassName == "android.app.Activity":
                return new JavaObject("android.content.pm.PackageManager");
            case (_, "getApplicationInfo") when target.JavaClassName == "android.content.pm.PackageManager":
                // Only the app's own PackageName counts as installed; another name raises the
                // exception Android uses for an unknown package.
                return Arg<string>(args, 0) == PackageName ? new JavaObject("android.content.pm.ApplicationInfo")
                    : throw new JavaException("android.content.pm.PackageManager$NameNotFoundException: " + Arg<string>(args, 0));
            case (_, "getResourcesForApplication") when target.JavaClassName == "android.content.pm.PackageManager":
                return new JavaObject("android.content.res.Resources");
            case (_, "getPackageName") when target.JavaClassName == "android.content.Context":
                return PackageName;
            case (_, "startActivity") when target.JavaClassName == "android.app.Activity":
                // Arg runs before Add, so a missing argument or one that is not an intent raises
                // and leaves the list unchanged.
                lock (started) started.Add(Arg<AndroidIntent>(args, 0));
                return null;
            // Any method on an intent lands here, and Apply itself rejects the unknown ones. The
            // same intent is returned so that setter calls can be chained, as on Android.
            case (AndroidIntent intent, _):
                intent.Apply(method, args);
                return intent;
        }
        throw new JavaException($"java.lang.NoSuchMethodError: {target.JavaClassName}.{method}");
    }

    internal JavaObject New(string qualifiedName, object?[] args)
    {
        Require(qualifiedName);
        return qualifiedName switch
        {
            IntentClass => new AndroidIntent(),
            FileClass => new AndroidFile(Arg<string>(args, 0)),
            _ => throw new JavaException("java.lang.ClassNotFoundException: " + qualifiedName),
        };
    }

    internal object Field(JavaClass javaClass, string field)
    {
        Require(javaClass + "." + field);
        return javaClass.JavaClassName == IntentClass && IntentFields.TryGetValue(field, out var value) ? value
            : throw new JavaException($"java.lang.NoSuchFieldError: {javaClass.JavaClassName}.{field}");
    }

    internal object? Static(JavaClass javaClass, string method, object?[] args)
    {
        Require(javaClass + "." + method);
        return (javaClass.JavaClassName, method) switch
        {
            (IntentClass, "createChooser") => new AndroidIntent { Target = Arg<AndroidIntent>(args, 0), ChooserTitle = Arg<string>(args, 1) },
            (FileProviderClass, "getUriForFile") => new JavaObject($"content://{Arg<string>(args, 1)}/{Path.GetFileName(Arg<AndroidFile>(args, 2).FilePath)}"),
            _ => throw new JavaException($"java.lang.NoSuchMethodError: {javaClass.JavaClassName}.{method}"),
        };
    }

    private void Require(string what)
    {
        if (!Ready) throw new JavaException($"{what} is not reachable: there is no Android here");
    }

    /// <summary>
    /// Turns a missing, null or wrongly typed argument into a JavaException, so callers meet one
    /// exception type instead of an index or cast error.
    /// </summary>
    private static T Arg<T>(object?[] args, int index) =>
        index < args.Length && args[index] is T value ? value : throw new JavaException($"argument {index} is not a {typeof(T).Name}");
}

/// <summary>An Android intent as the desktop stand-in builds it; a chooser wraps its <see cref="Target"/>.</summary>
public sealed class AndroidIntent() : JavaObject(DesktopAndroidPlatform.IntentClass)
{
    public string? Action { get; private set; }
    public string? Type { get; private set; }
    public int Flags { get; private set; }
    public Dictionary<string, object?> Extras { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null on a plain intent; on a chooser, the share's action, type and extras are read from
    /// here.
    /// </summary>
    public AndroidIntent? Target { get; init; }
    public string? ChooserTitle { get; init; }

    internal void Apply(string method, object?[] args)
    {
        switch (method)
        {
            case "setAction": Action = args[0] as string; break;
            case "setType": Type = args[0] as string; break;
            // Flags accumulate by OR, so adding the same flag twice changes nothing, and a value
            // that is not an int adds none.
            case "addFlags": Flags |= args[0] is int flag ? flag : 0; break;
            // A repeated key overwrites the earlier extra, and a call without a value stores null
            // under the key.
            case "putExtra": Extras[args[0] as string ?? ""] = args.Length > 1 ? args[1] : null; break;
            default: throw new JavaException("java.lang.NoSuchMethodError: android.content.Intent." + method);
        }
    }
}

/// <summary>A java.io.File naming a path.</summary>
public sealed class AndroidFile(string path) : JavaObject(DesktopAndroidPlatform.FileClass)
{
    /// <summary>
    /// Kept as given; the path is neither checked nor opened here.
    /// </summary>
    public string FilePath { get; } = path;
}
