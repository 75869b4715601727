using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// The menu scene as content ("Configs/Menu/_MenuBackground"): a camera pose per state, the hall's props, the
/// territory map (eight regions with outlines, walls named by neighbour, protection walls, a tower, node anchors
/// and a scouting node each). The event colours of the map are their own asset.
/// </summary>
public sealed class MenuSceneData
{
    public const string AssetPath = "Configs/Menu/_MenuBackground";

    public MapData Map = new();
    public List<Pose> Poses = [];
    public PropsData Props = new();

    public sealed class Pose
    {
        public string State = "";
        public float[] Position = [0, 0, 0];
        public float[] Rotation = [0, 0, 0];
        public float Time = 1f;
    }

    public sealed class MapData
    {
        public float[] Position = [0, 0, 0];
        public float RegionHeight = 0.3f, WallHeight = 0.22f, WallThickness = 0.08f, ProtectionInset = 0.22f, ProtectionHeight = 0.55f;
        public List<Region> Regions = [];
    }

    public sealed class Region
    {
        public int Id;
        public string Name = "";
        public float[] Center = [0, 0];
        public List<float[]> Outline = [];
        public List<Wall> Walls = [];
        public List<Wall> ProtectionWalls = [];
        public float[] Tower = [0, 0];
        public float[] Scouting = [0, 0];
        public List<NodeAnchor> Nodes = [];
    }

    public sealed class Wall
    {
        public string Name = "";
        public float[] From = [0, 0];
        public float[] To = [0, 0];
    }

    public sealed class NodeAnchor
    {
        public int Node;
        public string Type = "Mission";
        public float[] At = [0, 0];
    }

    public sealed class PropsData
    {
        public Box Floor = new();
        public List<Arch> Arches = [];
        public string ArchColor = "5A5060";
        public PedestalData Pedestal = new();
        public List<Placed> Torches = [];
        public Placed Glow = new();
        public TraderData Trader = new();
        public Box MapBoard = new();
    }

    public sealed class Box
    {
        public float[] Position = [0, 0, 0];
        public float[] Size = [1, 1, 1];
        public string Color = "FFFFFF";
    }

    public sealed class Arch
    {
        public float Z, HalfWidth = 4f, Height = 5f;
    }

    public sealed class PedestalData
    {
        public float[] Position = [0, 0, 0];
        public float Radius = 1f, Height = 0.6f, TopRadius = 0.9f;
        public string Color = "6E6458", TopColor = "9C8E78";
    }

    public sealed class Placed
    {
        public float[] Position = [0, 0, 0];
    }

    public sealed class TraderData
    {
        public float[] Position = [0, 0, 0];
        public float[] Counter = [2, 1, 0.8f];
        public string Color = "5C4330";
    }

    public static Vector3 V3(float[] a) => a.Length >= 3 ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;
    public static Vector2 V2(float[] a) => a.Length >= 2 ? new Vector2(a[0], a[1]) : Vector2.Zero;
    public static Vector4 V4(float[] a) => a.Length >= 4 ? new Vector4(a[0], a[1], a[2], a[3]) : Vector4.One;

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>The scene's description, or null with the reason (missing file, bad JSON, unknown state or mode, a region without its outline).</summary>
    public static MenuSceneData? Load(out string error)
    {
        error = "";
        var asset = Resources.Load<TextAsset>(AssetPath);
        if (asset is null) { error = AssetPath + ": not found"; return null; }
        MenuSceneData? data;
        // The first build after launch finds the description parsed on a worker when it is this very text.
        try { data = Shell.BalancePrefetch.TakeIfSame(AssetPath, asset.Bytes) is { } early ? early.As<MenuSceneData>() : FieldJson.FromJson<MenuSceneData>(asset.Text); }
        catch (System.Text.Json.JsonException e) { error = AssetPath + ": " + e.Message; return null; }
        if (data is null) { error = AssetPath + ": empty"; return null; }
        error = data.Check();
        return error.Length == 0 ? data : null;
    }

    /// <summary>What is wrong with the description, naming the node that broke; empty when it is sound.</summary>
    public string Check()
    {
        foreach (var p in Poses)
            if (!Enum.TryParse<MenuManager.CameraState>(p.State, out _) || int.TryParse(p.State, out _))
                return AssetPath + ": Poses[" + p.State + "]: unknown camera state";
        if (Map.Regions.Count != 8) return AssetPath + ": Map.Regions: " + Map.Regions.Count + " regions, the map has 8";
        foreach (var r in Map.Regions)
        {
            string at = AssetPath + ": Map.Regions[" + r.Id + "]";
            if (r.Outline.Count < 3) return at + ".Outline: fewer than 3 points";
            foreach (var w in r.Walls) if (w.Name.Split('_').Length < 3) return at + ".Walls[" + w.Name + "]: the name has no neighbour part";
        }
        return "";
    }
}
