using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A download (a picture or a text) run as a timed routine on the facade. Addresses come from other players'
/// data, so only those the picture loader allows are fetched; downloaded pictures are kept by address.
/// </summary>
public sealed class KX_WWWRequest
{
    public static GameBehaviour? callingComponent;
    static readonly Dictionary<string, Texture> pictures = new(StringComparer.Ordinal);
    static readonly List<KX_WWWRequest> queued = [];

    public readonly string url;
    readonly Action<object?>? onSuccess;
    readonly Action<string?>? onFailure;

    public KX_WWWRequest(string url, Action<object?>? success, Action<string?>? failure)
    {
        this.url = url;
        onSuccess = success;
        onFailure = failure;
    }

    /// <summary>A picture already downloaded from the address.</summary>
    public static Texture? Cached(string? address) => address != null && pictures.TryGetValue(address, out var t) ? t : null;

    /// <summary>Starts the download on the host, or queues it until one is set; a refused address fails at once.</summary>
    public void Start()
    {
        if (!ImgLoadRequest.IsAllowed(url)) { Failure("refused address"); return; }
        if (callingComponent is { IsDestroyed: false } host) host.StartRoutine("WWWLoadData", this);
        else queued.Add(this);
    }

    /// <summary>Starts the downloads queued before a host existed.</summary>
    public static void StartQueued()
    {
        var waiting = queued.ToArray();
        queued.Clear();
        foreach (var r in waiting) r.Start();
    }

    public void Success(object? loaded)
    {
        if (loaded is Texture t) pictures[url] = t;
        onSuccess?.Invoke(loaded);
    }

    public void Failure(string? error) => onFailure?.Invoke(error);

    public static void Clear()
    {
        pictures.Clear();
        queued.Clear();
    }
}
