using Skarnvale.Game.Platform;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Analytics;

/// <summary>Starts the social network's SDK and sends its app events. The first manager created is <see cref="instance"/>.</summary>
public sealed class FacebookManager : Behaviour
{
    public static FacebookManager? instance;

    protected override void OnCreate()
    {
        instance ??= this;
        var sdk = ServicePlatform.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(OnFacebookInitialised);
    }

    private void OnFacebookInitialised()
    {
        var sdk = ServicePlatform.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log.Error("Failed to initialize the Facebook SDK");
    }

    /// <summary>
    /// Sends the app event <paramref name="eventName"/> with the content id, the description and any extra
    /// parameters. The caller's table is copied, not changed; its own "fb_content_id" or "fb_description"
    /// would be replaced by the given ones.
    /// </summary>
    public void LogEvent(string eventName, string contentId, string description, Dictionary<string, object>? additionalParameters = null)
    {
        var parameters = additionalParameters == null
            ? new Dictionary<string, object>(StringComparer.Ordinal)
            : new Dictionary<string, object>(additionalParameters, StringComparer.Ordinal);
        parameters["fb_content_id"] = contentId ?? "";
        parameters["fb_description"] = description ?? "";
        ServicePlatform.Social.LogAppEvent(eventName ?? "", null, parameters);
    }

    internal static void ResetStatics() => instance = null;
}
