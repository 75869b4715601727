using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// A picture download outside the request frame (no secret, no retry, no event). Picture addresses come from
/// server and other players' data, so only http and https to an allowed host are fetched, and only up to a size.
/// </summary>
public sealed class ImgLoadRequest : BaseRequest
{
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    /// <summary>Hosts pictures may come from besides the backend's own.</summary>
    public static readonly HashSet<string> AllowedHosts = new(StringComparer.OrdinalIgnoreCase) { "127.0.0.1", "localhost" };

    public readonly string img_url;
    readonly Action<Texture> texture;

    public ImgLoadRequest(string img_url, Action<Texture> texture) : base("", null)
    {
        this.img_url = img_url;
        this.texture = texture;
    }

    public override string GetURL() => img_url;

    public override bool ProcessResponse(string? output) => throw new NotSupportedException("A picture download has no reply to read");

    /// <summary>Whether an address may be fetched: absolute http or https, on the backend's host or an allowed one.</summary>
    public static bool IsAllowed(string? url)
    {
        if (url == null || url.Length > 2048 || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        var backend = NBManager.instance != null && Uri.TryCreate(NBManager.instance.BaseURL, UriKind.Absolute, out var b) ? b.Host : null;
        return AllowedHosts.Contains(uri.Host) || string.Equals(uri.Host, backend, StringComparison.OrdinalIgnoreCase);
    }

    public override void Execute()
    {
        if (!IsAllowed(img_url))
        {
            EngineLog.Warning("ImgLoader: refused picture address");
            return;
        }
        NBManager.instance?.StartRoutine(PerformRequest());
    }

    IEnumerator PerformRequest()
    {
        bool debug = NBManager.debug_output;
        if (debug) EngineLog.Info("ImgLoader: loading image from url: " + img_url);
        using var www = WebRequest.Get(img_url).Send();
        yield return www;
        if (www.Error == null && www.Data.Length <= MaxPictureBytes && Texture.FromBytes(www.Data, "picture") is { } t)
        {
            if (debug) EngineLog.Info("Image downloaded successfully");
            texture(t);
        }
        else if (debug) EngineLog.Info("Got error while downloading img: " + (www.Error ?? "not a picture within " + MaxPictureBytes + " bytes"));
    }
}
