using System.Runtime.CompilerServices;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// One picture download, shared through an in-memory cache by key (a user name), so a picture is fetched once
/// however many records show it. A keyed request is served from the cache, joins a download already running for
/// its key, or starts one on the facade. Addresses come from other players' data: only http(s) to allowed hosts
/// is fetched, within a size and a time limit, and only PNG or JPEG pictures are kept; every request that joined
/// a download is answered, success or failure.
/// </summary>
public sealed class KX_WWWRequest
{
    public delegate void OnSuccess(object? loaded);
    public delegate void OnFailure(string? error);

    public const float TimeoutSec = 20f;
    public const string RefusedAddress = "refused address";
    public const string NotAPicture = "not a picture";

    public static GameBehaviour? callingComponent;
    static Dictionary<string, Texture?>? textureList;
    static List<KX_WWWRequest>? pendingRequestList;
    /// <summary>Requests started before the facade hosted downloads; they start with it.</summary>
    static readonly List<KX_WWWRequest> waitingForHost = [];
    /// <summary>Pictures destroyed by a record or the cache: every reference reads them as missing.</summary>
    static readonly ConditionalWeakTable<Texture, object> destroyed = [];

    public readonly string url;
    public readonly object? refObj;
    public string? textureKey;
    public readonly OnSuccess? successDel;
    public readonly OnFailure? failureDel;

    public KX_WWWRequest(string? url, string? userName, OnSuccess? success, OnFailure? failure)
    {
        this.url = url ?? "";
        textureKey = userName ?? "";
        successDel = success;
        failureDel = failure;
    }

    /// <summary>A request without key: never cached, never shared.</summary>
    public KX_WWWRequest(string? url, object? refObj, OnSuccess? success, OnFailure? failure)
    {
        this.url = url ?? "";
        this.refObj = refObj;
        textureKey = "";
        successDel = success;
        failureDel = failure;
    }

    bool HasKey => !string.IsNullOrEmpty(textureKey);

    public static bool IsDestroyed(Texture? t) => t != null && destroyed.TryGetValue(t, out _);

    /// <summary>The texture, or null when it is missing or was destroyed.</summary>
    public static Texture? Alive(Texture? t) => t == null || IsDestroyed(t) ? null : t;

    /// <summary>Marks a picture destroyed; its GPU copy goes with the last reference.</summary>
    public static void Destroy(Texture? t)
    {
        if (t != null && !IsDestroyed(t)) destroyed.Add(t, true);
    }

    /// <summary>Whether the cache holds this very texture (a record must not destroy it then).</summary>
    public static bool IsCached(Texture? t)
    {
        if (t == null || textureList == null) return false;
        foreach (var v in textureList.Values) if (ReferenceEquals(v, t)) return true;
        return false;
    }

    public void Start()
    {
        if (HasKey)
        {
            if (GetTexture(textureKey) is { } cached)
            {
                successDel?.Invoke(cached);
                textureKey = null;
                return;
            }
            var running = GetMatchingRequest(textureKey);
            AddPendingRequest(this);
            if (running != null) return;
        }
        if (!ImgLoadRequest.IsAllowed(url)) { Failure(RefusedAddress); return; }
        if (callingComponent is not { IsDestroyed: false } host) { waitingForHost.Add(this); return; }
        if (host.StartRoutine("WWWLoadData", this) == null) Failure("no download host");
    }

    /// <summary>Starts the downloads that waited for a host.</summary>
    public static void StartQueued()
    {
        if (callingComponent is not { IsDestroyed: false } host) return;
        var waiting = waitingForHost.ToArray();
        waitingForHost.Clear();
        foreach (var r in waiting)
            if (host.StartRoutine("WWWLoadData", r) == null) r.Failure("no download host");
    }

    public static Texture? GetTexture(string? key)
    {
        if (string.IsNullOrEmpty(key) || textureList == null || !textureList.TryGetValue(key, out var t)) return null;
        return Alive(t);
    }

    public static void AddTexture(Texture? texture, string? key)
    {
        if (string.IsNullOrEmpty(key) || texture == null) return;
        KX_AsyncMultiplayer.Log("AddTexture " + key);
        textureList ??= new Dictionary<string, Texture?>(StringComparer.Ordinal);
        textureList[key] = texture;
    }

    public static void DeleteTexture(string? key)
    {
        if (string.IsNullOrEmpty(key) || textureList == null || !textureList.TryGetValue(key, out var t) || t == null) return;
        Destroy(t);
        textureList[key] = null;
    }

    public static KX_WWWRequest? GetMatchingRequest(string? key)
    {
        if (string.IsNullOrEmpty(key) || pendingRequestList == null) return null;
        foreach (var r in pendingRequestList) if (r.textureKey == key) return r;
        return null;
    }

    public static void AddPendingRequest(KX_WWWRequest? request)
    {
        if (request == null || !request.HasKey) return;
        (pendingRequestList ??= []).Add(request);
    }

    /// <summary>A keyed picture answers every request waiting for its key, the latest first; anything else only this one.</summary>
    public void Success(object? loaded)
    {
        if (HasKey && loaded is Texture t)
        {
            var key = textureKey!;
            AddTexture(t, key);
            Answer(key, r => r.successDel?.Invoke(t));
            return;
        }
        if (HasKey)
        {
            // A keyed download is a picture download: a body that is no picture fails everyone who joined it.
            Failure(NotAPicture);
            return;
        }
        successDel?.Invoke(loaded);
        textureKey = null;
    }

    public void Failure(string? error)
    {
        if (!HasKey)
        {
            failureDel?.Invoke(error);
            return;
        }
        Answer(textureKey!, r => r.failureDel?.Invoke(error));
    }

    static void Answer(string key, Action<KX_WWWRequest> answer)
    {
        if (pendingRequestList == null) return;
        for (int i = pendingRequestList.Count - 1; i >= 0; i--)
        {
            if (i >= pendingRequestList.Count) continue;
            var r = pendingRequestList[i];
            if (r.textureKey != key) continue;
            pendingRequestList.RemoveAt(i);
            r.textureKey = null;
            answer(r);
        }
    }

    /// <summary>Forgets the cache and the waiting requests; a picture a record still holds stays shown.</summary>
    public static void Clear()
    {
        textureList = null;
        pendingRequestList = null;
        waitingForHost.Clear();
    }

    public static void SetBehaviourRef(GameBehaviour? component) => callingComponent = component;

    /// <summary>PNG or JPEG, by their signatures.</summary>
    internal static bool IsPictureBody(byte[] data) =>
        data.Length > 8 && ((data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47) || (data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF));

    internal static int PendingCount => pendingRequestList?.Count ?? 0;
}
