using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Permissions;
using Qorvanguard.Game.Platform.Preferences;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>The toolbox operations that need the device: external storage, packaged assets, textures, device checks.</summary>
public static partial class Util
{
    const string BlockedDevicesResource = "TovrinGamesData/kx_plugins_config_info/blocked_ios_devices.json";

    static bool OnAndroidDevice => App.Platform == RuntimePlatform.Android && !App.IsEditor;

    /// <summary>
    /// A file of the device's shared storage; null without the storage permission. Its text is not logged: the
    /// debug configuration read here may hold service addresses.
    /// </summary>
    public static string? ReadFromExternalStorage_Android(string fileName)
    {
        try
        {
            if (!AndroidPermissionUtil.IsPermissionGranted(AndroidPermissionUtil.PERMISSION_WRITE_EXTERNAL_STORAGE)) return null;
            var text = AndroidNativeManager.CallStatic<string>(AndroidNativeManager.CLASS_UTIL, "readFileFromExternalStorage",
                AndroidNativeManager.GetContextForAndroid(), fileName);
            Debug.LogImportant("Data : {0}", [text is null ? "none" : text.Length + " characters"]);
            return text;
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            return null;
        }
    }

    public static byte[]? ReadFileFromStreamingAssets(string filePath)
    {
        if (OnAndroidDevice) return AndroidUtil.ReadFileBytesFromAndroidAssetFolder(filePath);
        var path = StreamingAssetPath(filePath);
        return path is null ? null : ReadFile_Bytes(path, "KX_Util->>ReadFile_Bytes->>");
    }

    public static bool IsFileExistInStreamingAssets(string filePath)
    {
        if (OnAndroidDevice) return AndroidUtil.IsFileExistInAssetFolder(filePath);
        var path = StreamingAssetPath(filePath);
        return path is not null && IsFileExist(path);
    }

    // Names from outside stay inside the streaming-assets folder.
    static string? StreamingAssetPath(string? filePath)
    {
        var path = filePath is null ? null : ResourcePaths.Combine(App.StreamingAssetsPath, filePath.Replace('\\', '/'));
        if (path is null) Debug.Log("Refused streaming-assets path: " + filePath);
        return path;
    }

    // ---- Preference shortcuts (the store saves itself on every write) ----

    public static void putIntInPref(string key, int value) => KXPlayerPref.SetInt(key, value);
    public static void putFloatInPref(string key, float value) => KXPlayerPref.SetFloat(key, value);
    public static void putStringInPref(string key, string? value) => KXPlayerPref.PutValue(key, value);

    // ---- Textures ----

    public static TextureFormat GetTextureFormat() =>
        DeviceInfoManager.GetPlatform() == Plateform.IOS ? TextureFormat.PVRTC_RGBA2 : TextureFormat.ASTC_12x12;

    /// <summary>A texture decoded from PNG or JPEG bytes; null on any error. Compression is the GPU's business here.</summary>
    public static Texture? GetTexture(byte[]? bytes, bool highQuality, bool shouldCompress)
    {
        try { return Texture.FromBytes(bytes); }
        catch (Exception) { return null; }
    }

    public static Texture? LoadTextureFromFile(string filePath, bool highQuality, bool shouldCompress)
    {
        if (!IsFileExist(filePath))
        {
            Debug.Log("LoadTextureFromFile()->>Image does not exist for path: " + filePath);
            return null;
        }
        // A file being written by another step can fail once; one more attempt covers that.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try { return DecodeFile(filePath); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return null;
    }

    static Texture? DecodeFile(string filePath) =>
        Texture.FromBytes(File.ReadAllBytes(filePath), Path.GetFileNameWithoutExtension(filePath));

    /// <summary>Pictures live on the CPU; the window backend owns any GPU copy, so dropping the handle releases it.</summary>
    public static void DestroyTexture(Texture? texture)
    {
        if (texture is not null) texture.GpuHandle = null;
    }

    // ---- Platform questions ----

    public static bool IsEditor() => DeviceInfoManager.isEditor;

    public static bool isDeviceUnsupported()
    {
        try
        {
            if (DeviceInfoManager.GetPlatform() != Plateform.IOS) return false;
            var text = ReadFileFromResourceFolder(BlockedDevicesResource);
            if (string.IsNullOrEmpty(text)) return false;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
            var model = DeviceInfoManager.GetDeviceModel() ?? "";
            bool unsupported = false;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                var part = entry.ValueKind == JsonValueKind.String ? entry.GetString() : entry.GetRawText();
                if (!string.IsNullOrEmpty(part) && model.Contains(part, StringComparison.Ordinal)) { unsupported = true; break; }
            }
            Debug.Log("isDeviceUnsupported, Model Number: " + model + ", isUnsupported: " + (unsupported ? "True" : "False"));
            return unsupported;
        }
        catch (Exception e)
        {
            EngineLog.Error("isDeviceUnsupported->>" + e.Message);
            return false;
        }
    }
}
