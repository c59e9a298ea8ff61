using System.Collections;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// Hands a text (and optionally a PNG image) to the Android share sheet. A share asked for at any time
/// runs at the next frame; a second request before then replaces the first. It reaches Android
/// through Java directly. Where Android cannot be reached (the desktop), shares go to the desktop's
/// own share, which copies the text to the clipboard.
/// </summary>
public sealed class ShareManager : Behaviour
{
    public const string ChooserTitle = "Share Via";
    private const string IntentClass = "android.content.Intent";
    private const string FileProviderClass = "android.support.v4.content.FileProvider";

    public static ShareManager? instance;

    public bool androidObjectsReady { get; private set; }
    public bool isShareScheduled { get; private set; }
    public ScheduledShareAction? scheduledShareAction { get; private set; }

    private JavaObject? currentActivity, packageManager, applicationInfo, res, currentContext;

    private static IJavaInterop Java => ServicePlatform.Java;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        try
        {
            var player = Java.FindClass(JarLoader.PlayerClassName) ?? throw new JavaException("the player class is missing");
            currentActivity = Required(Java.GetStaticObjectField(player, "currentActivity"), "currentActivity");
            packageManager = Required(Java.CallObjectMethod(currentActivity, "getPackageManager"), "getPackageManager");
            applicationInfo = Required(Java.CallObjectMethod(packageManager, "getApplicationInfo", Engine.Services.App.Identifier, 0), "getApplicationInfo");
            res = Required(Java.CallObjectMethod(packageManager, "getResourcesForApplication", applicationInfo), "getResourcesForApplication");
            currentContext = Required(Java.CallObjectMethod(currentActivity, "getApplicationContext"), "getApplicationContext");
            androidObjectsReady = true;
        }
        catch (JavaException e)
        {
            // Expected where the desktop share stands in for Android: not worth an error there.
            if (ServicePlatform.DesktopShare != null) Log.Info("Android's share sheet is not reachable; shares go to the desktop share (" + e.Message + ").");
            else Log.Error("Failed to get app icon! " + e.Message);
        }
    }

    protected override void OnUpdate()
    {
        if (!isShareScheduled || scheduledShareAction is not { } share) return;
        isShareScheduled = false;
        if (share.doShareAppIcon) DoSharePromptWithAppIcon(share.message, share.subject, share.forceChooseShareApp);
        else DoSharePromptAndroid(share.message, share.subject, share.forceChooseShareApp, "");
    }

    /// <summary>Shares at the next frame; a later call before then replaces this one.</summary>
    public void SharePrompt(string message, string subject, bool forceChooseShareApp, bool shareAppIcon)
    {
        scheduledShareAction = new ScheduledShareAction(message, subject, forceChooseShareApp, shareAppIcon);
        isShareScheduled = true;
    }

    /// <summary>Text only, like <see cref="DoSharePromptAndroid"/> without an image.</summary>
    public void DoSharePromptWithAppIcon(string message, string subject, bool forceChooseShareApp) =>
        DoSharePromptAndroid(message, subject, forceChooseShareApp, "");

    /// <summary>Shares now; an empty <paramref name="imagePath"/> shares the text alone.</summary>
    public void DoSharePromptAndroid(string message, string subject, bool forceChooseShareApp, string imagePath)
    {
        if (!androidObjectsReady)
        {
            if (ServicePlatform.DesktopShare?.Share(message, subject) == true) return;
            Log.Error("Android native objects were not ready! Share action failed!");
            return;
        }
        try
        {
            var intentClass = Java.FindClass(IntentClass) ?? throw new JavaException(IntentClass + " is missing");
            var intent = Java.NewObject(IntentClass);
            Java.CallMethod(intent, "setAction", Java.GetStaticField<string>(intentClass, "ACTION_SEND"));
            Java.CallMethod(intent, "putExtra", Java.GetStaticField<string>(intentClass, "EXTRA_SUBJECT"), subject);
            Java.CallMethod(intent, "putExtra", Java.GetStaticField<string>(intentClass, "EXTRA_TEXT"), message);
            Java.CallMethod(intent, "addFlags", Java.GetStaticField<int>(intentClass, "FLAG_GRANT_READ_URI_PERMISSION"));
            if (imagePath.Length == 0) Java.CallMethod(intent, "setType", "text/plain");
            else
            {
                Java.CallMethod(intent, "setType", "image/png");
                var file = Java.NewObject("java.io.File", imagePath);
                var provider = Java.FindClass(FileProviderClass) ?? throw new JavaException(FileProviderClass + " is missing");
                string authority = Java.CallMethod<string>(currentContext!, "getPackageName") + ".fileprovider";
                var uri = Java.CallStatic<JavaObject>(provider, "getUriForFile", currentContext, authority, file);
                Java.CallMethod(intent, "putExtra", Java.GetStaticField<string>(intentClass, "EXTRA_STREAM"), uri);
            }
            var toStart = forceChooseShareApp ? Java.CallStatic<JavaObject>(intentClass, "createChooser", intent, ChooserTitle) : intent;
            Java.CallMethod(currentActivity!, "startActivity", toStart);
        }
        catch (JavaException e)
        {
            Log.Error("Failed to share! " + e.Message);
        }
    }

    /// <summary>Writes the icon, then shares with it as the image (or the text alone when the file is not there).</summary>
    public IEnumerator AndroidPrepareSharePromptIconThenShare(string iconStoreCachePath, byte[] iconBytes, string message, string subject, bool forceChooseShareApp)
    {
        yield return null;
        try { File.WriteAllBytes(iconStoreCachePath, iconBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Failed to write the share image: " + e.Message);
        }
        yield return null;
        DoSharePromptAndroid(message, subject, forceChooseShareApp, File.Exists(iconStoreCachePath) ? iconStoreCachePath : "");
    }

    private static JavaObject Required(JavaObject? found, string what) => found ?? throw new JavaException(what + " gave nothing");

    internal static void ResetStatics() => instance = null;
}
