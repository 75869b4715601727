using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend.Nimbrel;

public static class Utils
{
    /// <summary>The password hook of the login: the text as given.</summary>
    public static string EncodePassword(string plain_text) => plain_text;

    /// <summary>Downloads a picture and hands the texture over; a refused address or a failed download leaves the old picture.</summary>
    public static void LoadImgToTexture(string img_url, Action<Texture> texture) => new ImgLoadRequest(img_url, texture).Execute();
}
