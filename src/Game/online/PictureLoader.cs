using Qorvanguard.Engine;

namespace Qorvanguard.Game.Online;

/// <summary>The picture load the user, player and login records share: the cached picture first, else one download per key.</summary>
internal static class PictureLoader
{
    public static void Load(bool forced, string? key, string? url, Func<Texture?> held, Action<Texture?> hold, Action<Texture> setPic,
        KX_WWWRequest.OnSuccess success, KX_WWWRequest.OnFailure failure)
    {
        if (forced)
        {
            KX_WWWRequest.Destroy(held());
            hold(null);
            KX_WWWRequest.DeleteTexture(key);
        }
        else if (KX_WWWRequest.GetTexture(key) is { } cached)
        {
            setPic(cached);
            return;
        }
        if (string.IsNullOrEmpty(url)) return;
        if (!forced && KX_WWWRequest.Alive(held()) is { Width: > 0, Height: > 0 }) return;
        new KX_WWWRequest(url, key, success, failure).Start();
    }

    /// <summary>The picture a record holds after SetPic: a null is ignored; the one held before is destroyed unless the cache still shares it.</summary>
    public static Texture? Replace(Texture? held, Texture? incoming)
    {
        if (incoming == null) return held;
        if (held != null && !ReferenceEquals(held, incoming) && !KX_WWWRequest.IsCached(held)) KX_WWWRequest.Destroy(held);
        return incoming;
    }
}
