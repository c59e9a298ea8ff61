namespace Skarnvale.Game.Platform.Ads;

/// <summary>An SDK error: a numeric code, a message and the domain that raised it.</summary>
public class AdError(int code, string message, string domain = "desktop.ads")
{
    public int Code => code;
    public string Message => message;
    public string Domain => domain;

    public override string ToString() => $"{{ Code: {code}, Message: {message}, Domain: {domain} }}";
}

/// <summary>Which mediation network answered a request.</summary>
public sealed class ResponseInfo(string adapterName, string responseId)
{
    public string AdapterName => adapterName;
    public string ResponseId => responseId;

    public override string ToString() => $"{{ ResponseId: {responseId}, Adapter: {adapterName} }}";
}

/// <summary>A load error, with the mediation response when the SDK got one.</summary>
public sealed class LoadAdError(int code, string message, ResponseInfo? response) : AdError(code, message)
{
    public ResponseInfo? ResponseInfo => response;
}

public sealed class AdFailedToLoadEventArgs(LoadAdError error) : EventArgs
{
    public LoadAdError LoadAdError => error;
}

public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError AdError => error;
}

/// <summary>Why the ad inspector did not open.</summary>
public sealed class AdInspectorError(int code, string message) : AdError(code, message);

/// <summary>What a rewarded advert pays: a type and an amount.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The standard error codes the desktop network answers with.</summary>
public static class AdErrorCodes
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AdNotReady = 4;
}
