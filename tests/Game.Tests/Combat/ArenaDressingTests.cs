using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// Arenas dressed by territory: every arena of the content has a look of its own territory, territories differ,
/// the dressing is drawn from the scene's name alone (the fight's random numbers untouched), and the level sets
/// its light.
/// </summary>
public sealed class ArenaDressingTests : HeadlessTest
{
    [Fact]
    public void Every_arena_takes_its_territorys_look_and_the_territories_do_not_all_look_alike()
    {
        var seen = new HashSet<string>();
        foreach (var path in Resources.List(ArenaDescription.Folder.TrimEnd('/'), ".json"))
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            var arena = ArenaDescription.Load(name);
            var look = ArenaLook.For(arena.Name);
            if (name != ArenaDescription.DefaultName)
                Assert.False(ReferenceEquals(look, ArenaLook.For(ArenaLook.DefaultKey)) && !name.StartsWith("Level_", StringComparison.Ordinal),
                    name + " falls back to the default look");
            seen.Add(look.Pattern + "/" + look.Border + "/" + look.Backdrop + "/" + look.Wall);
        }
        Assert.True(seen.Count >= 8, "only " + seen.Count + " different dressings over the content's arenas");
    }

    [Theory]
    [InlineData("""{"Looks": {"A": {"Light": [0, -1]}}}""", "Light needs (x, y, z)")]
    [InlineData("""{"Looks": {"A": {"Glow": 1}}}""", "Glow")]
    [InlineData("""{"Looks": 3}""", "arena looks")]
    public void A_broken_look_file_is_refused_with_what_broke(string json, string said)
    {
        var e = Assert.Throws<InvalidDataException>(() => ArenaLook.Parse(json));
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void A_level_is_dressed_and_lit_from_its_name_alone_and_leaves_the_fights_random_numbers_alone()
    {
        var arena = ArenaDescription.Load("Thornwood_01");
        Rand.Seed(23);
        float before = Rand.Value;
        Rand.Seed(23);
        var first = ArenaLevel.Build(arena, null);
        Assert.Equal(before, Rand.Value);
        Assert.True(SceneLight.On);
        first.SetActive(false);
        Assert.False(SceneLight.On);
        first.SetActive(true);
        Assert.True(SceneLight.On);
        var dressing = first.GetComponent<ArenaDressing>()!;
        Assert.True(dressing.Count > 50, "a bare arena: " + dressing.Count + " shapes");
        var list = new SceneDrawList();
        dressing.Draw(list);
        var again = new SceneDrawList();
        ArenaLevel.Build(arena, null).GetComponent<ArenaDressing>()!.Draw(again);
        Assert.Equal(list.Count, again.Count);
        for (int i = 0; i < list.Count; i++) Assert.Equal(list[i].Transform, again[i].Transform);
        // Nothing of the dressing blocks a step: the walkable area is the disc less the walls, as before.
        Assert.DoesNotContain(first.GetComponentsInChildren<NavObstacle>(true), o => !o.GameObject.Name.StartsWith("Wall_", StringComparison.Ordinal));
    }

    // The pictures are tools/GroundGen's output: a look added without running it would fight on the shape pattern.
    [Fact]
    public void Every_look_has_its_generated_ground_picture_and_the_arena_lies_on_it()
    {
        var looks = ArenaLook.Parse(Resources.Load<TextAsset>(ArenaLook.PathName)!.Text);
        foreach (var key in looks.Keys)
        {
            var picture = Resources.Load<Texture>(ArenaLook.GroundTextureRoot + key);
            Assert.True(picture is { Width: > 0 }, "no ground picture for " + key);
        }
        var arena = ArenaDescription.Load("Ashfall_01");
        var list = new SceneDrawList();
        ArenaLevel.Build(arena, null).GetComponent<ArenaDressing>()!.Draw(list);
        int pictures = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Texture is not { } t) continue;
            pictures++;
            Assert.Equal(SceneShape.Disc, list[i].Shape);
            // By name and size, not instance: a test beside this one may unload unused pictures, and the next load
            // decodes the same picture anew.
            var ground = Resources.Load<Texture>(ArenaLook.GroundTextureRoot + "Ashfall")!;
            Assert.Equal((ground.Name, ground.Width, ground.Height), (t.Name, t.Width, t.Height));
            // The picture covers the arena's disc, laid over the game's ground span.
            Assert.True(list[i].Size.X >= arena.Radius && list[i].Size.X <= ArenaLook.GroundSpan / 2f, "disc of " + list[i].Size.X);
            Assert.Equal(ArenaLook.GroundSpan, list[i].Size.Y);
        }
        Assert.Equal(1, pictures);
    }

    /// <summary>
    /// No piece of the dressing stands between the fight camera and a fighter anywhere on the walkable disc: the
    /// camera rests behind and above the fighter it follows, and a backdrop spire on its side covered the fighter for
    /// a whole fight (the lava arenas). Each piece counts as a column of its footprint up to its top.
    /// </summary>
    [Fact]
    public void No_dressing_stands_between_the_camera_and_a_fighter_on_the_disc()
    {
        var hidden = new List<string>();
        foreach (var path in Resources.List(ArenaDescription.Folder.TrimEnd('/'), ".json"))
        {
            var arena = ArenaDescription.Load(path[(path.LastIndexOf('/') + 1)..]);
            var list = new SceneDrawList();
            ArenaLevel.Build(arena, null).GetComponent<ArenaDressing>()!.Draw(list);
            for (int c = 0; c < list.Count; c++)
            {
                var cmd = list[c];
                if (cmd.Shape is SceneShape.Disc or SceneShape.Ring) continue;
                var at = cmd.Transform.Translation;
                float reach = Math.Max(cmd.Size.X, cmd.Size.Z), top = at.Y + cmd.Size.Y / 2f;
                bool found = false;
                for (float x = -arena.Radius + 1f; x <= arena.Radius - 1f && !found; x += 1f)
                    for (float z = -arena.Radius + 1f; z <= arena.Radius - 1f && !found; z += 1f)
                    {
                        if (x * x + z * z > (arena.Radius - 1f) * (arena.Radius - 1f)) continue;
                        var fighter = new System.Numerics.Vector3(x, 1.1f, z);
                        var eye = new System.Numerics.Vector3(x, 0f, z) + FightScene.CameraRest;
                        if (!WallFade.Hides(eye, fighter, new System.Numerics.Vector2(at.X, at.Z), reach, top)) continue;
                        hidden.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1} at ({2:0.0}, {3:0.0}) {4:0.0} m high hides a fighter at ({5}, {6})",
                            arena.Name, cmd.Shape, at.X, at.Z, top, x, z));
                        found = true;
                    }
            }
        }
        Assert.Empty(hidden);
    }

    /// <summary>
    /// A wall fades for a fighter its crown hides, not only its shaft: a lava arena's rock ends in a dome above the
    /// wall's height, and a fighter whose sight line passed over the shaft but through the dome stayed hidden.
    /// </summary>
    [Fact]
    public void A_walls_crown_counts_when_it_hides_a_fighter()
    {
        var arena = ArenaDescription.Load("Cinderspire_02");
        var level = ArenaLevel.Build(arena, null);
        var fade = level.GetComponent<WallFade>()!;
        var w = arena.Walls[0];
        var dome = level.Transform.Find("Wall_0/Top")!.GetComponent<ShapeRenderer>()!;
        float domeTop = dome.Transform.Position.Y + dome.Size.X;
        // 1.75 m behind the wall the camera's line to the chest crosses the wall at 2.5 m: over the shaft, through the dome.
        var fighter = new System.Numerics.Vector3(w.Position[0], 1.1f, w.Position[1] + 1.75f);
        var eye = new System.Numerics.Vector3(fighter.X, 0f, fighter.Z) + FightScene.CameraRest;
        Assert.True(w.Height < 2.5f && domeTop > 2.5f, "the case needs the crossing between the shaft's top and the dome's");
        var (at, radius, height) = fade.Column(0);
        Assert.True(WallFade.Hides(eye, fighter, at, radius, height), "column " + radius + " wide, " + height + " high");
        Assert.False(WallFade.Hides(eye, fighter, at, w.Radius, w.Height));
    }
}
