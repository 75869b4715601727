/*
 * Checks what reaches the 3D draw list, and in what state, by two routes. Some tests set up
 * renderers or a probe, run Host.Step and read Backend.LastScene, so the step has to come before
 * the read. Others fill a SceneDrawList by hand or through ShapeRenderer.Draw and need no frame.
 * The Scene3D and Camera registries are static, so counts taken from them depend on what the host
 * cleared when it was built.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Render;

public sealed class SceneDrawTests : EngineTest
{
    /// <summary>
    /// The centre is lifted 0.9 above the object, so a draw that used the object's position alone
    /// would show up in the position check.
    /// </summary>
    static ShapeRenderer Unit(string name, Vector3 at, int layer, Color rim)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var r = go.AddComponent<ShapeRenderer>();
        r.Center = new Vector3(0, 0.9f, 0);
        r.RimColor = rim;
        return r;
    }

    [Fact]
    public void Renderers_AddTheirShapeEachFrame_OnTheirLayer_AtTheirPose_WithTheRim()
    {
        var a = Unit("A", new Vector3(1, 0, 2), 13, new Color(0, 255, 255));
        var b = Unit("B", new Vector3(-1, 0, 0), 14, Color.Clear);
        Host.Step(1f / 30f);
        // Fetched once and read again after later steps, so the checks below rely on the backend
        // refilling this same list for each frame.
        var scene = Backend.LastScene!;
        Assert.Equal(2, scene.Count);
        var ca = Find(scene, 13);
        // Object position (1, 0, 2) plus the centre (0, 0.9, 0).
        Assert.Equal(new Vector3(1, 0.9f, 2), ca.Position);
        Assert.True(ca.HasRim);
        Assert.Equal(new Color(0, 255, 255), ca.RimColor);
        Assert.False(Find(scene, 14).HasRim);

        // Highlighting moves a unit to layer 18; hiding keeps it registered but draws nothing; switching off removes it.
        a.GameObject.Layer = 18;
        b.Visible = false;
        Host.Step(1f / 30f);
        Assert.Equal(1, scene.CountOnLayer(18));
        Assert.Equal(1, scene.Count);
        a.GameObject.SetActive(false);
        Host.Step(1f / 30f);
        Assert.Equal(0, scene.Count);
        // B is still counted although it is invisible; only A, whose object was switched off, has
        // left the registry.
        Assert.Equal(1, Scene3D.RendererCount);
    }

    [Fact]
    public void ImmediateCommands_LastOneFrame()
    {
        var probe = NewProbe("Drawer");
        // The ring is issued in frame 1 only, so the second step shows whether the list was
        // emptied in between.
        probe.OnUpdateDo = _ => { if (Time.FrameCount == 1) Scene3D.Draw.Ring(Vector3.Zero, 0.5f, 0.6f, Color.White); };
        Host.Step(1f / 30f);
        Assert.Equal(SceneShape.Ring, Backend.LastScene![0].Shape);
        Host.Step(1f / 30f);
        Assert.Equal(0, Backend.LastScene!.Count);
    }

    [Theory]
    [InlineData(SceneShape.TriangleStrip, 2, false)]
    [InlineData(SceneShape.TriangleStrip, 3, true)]
    [InlineData(SceneShape.TriangleFan, 7, true)]
    public void Strips_KeepTheirVertices_AndTooShortOnesAreDropped(SceneShape shape, int vertices, bool kept)
    {
        var list = new SceneDrawList();
        list.BeginStrip(shape, 23);
        // Alphas run from 100 upwards, at most 106 for seven vertices, so a kept strip has to be
        // flagged translucent.
        for (int i = 0; i < vertices; i++) list.Vertex(new Vector3(i, 0, i % 2), new Color(255, 0, 0, (byte)(100 + i)));
        list.EndStrip();
        Assert.Equal(kept ? 1 : 0, list.Count);
        // Two vertices make no triangle; dropping the strip must also take its vertices back out,
        // or they would be left in the shared count.
        Assert.Equal(kept ? vertices : 0, list.VertexCount);
        if (!kept) return;
        Assert.Equal(vertices, list[0].VertexCount);
        Assert.True(list[0].Translucent, "a strip with translucent vertices is drawn with the translucent pass");
    }

    [Fact]
    public void ANewHost_StartsWithNoCamerasOrRenderers()
    {
        Unit("A", Vector3.Zero, 13, Color.White);
        new GameObject("Cam").AddComponent<Camera>();
        Host.Step(1f / 30f);
        // Built while the fixture's host still exists and never stepped, so the constructor alone
        // has to empty the static registries.
        using var again = new EngineHost(new HeadlessBackend());
        Assert.Empty(Camera.AllCameras);
        Assert.Equal(0, Scene3D.RendererCount);
    }

    // The material's rim parameters by name land in the renderer's rim light and go out with its draw; names the
    // material has not are refused and read as zero.
    [Fact]
    public void ARenderersRimParameters_AreItsRimLight_AndItsDrawCarriesThem()
    {
        var r = ShapeRenderer.Create(new GameObject("Root").Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), Color.White, 21);
        Assert.True(r.SetVector("_RimColor", new Vector3(0.15f, 0.18f, 0.25f)));
        Assert.True(r.SetFloat("_RimMin", 0.35f));
        Assert.True(r.SetFloat("_RimMax", 1f));
        Assert.True(r.SetFloat("_DirRim", 2f));
        Assert.False(r.SetFloat("_Glow", 5f));
        Assert.False(r.SetVector("_Tint", Vector3.One));
        Assert.Equal(0f, r.GetFloat("_Glow"));
        Assert.Equal(Vector3.Zero, r.GetVector("_Tint"));
        var list = new SceneDrawList();
        r.Draw(list);
        var rim = Find(list, 21).RimLight;
        Assert.Equal(new Vector3(0.15f, 0.18f, 0.25f), rim.Color);
        Assert.Equal((0.35f, 1f, 2f), (rim.Min, rim.Max, rim.Strength));
        Assert.True(rim.On);
    }

    [Theory]
    [InlineData("BUMP_ON", MaterialKeywords.Bump)]
    [InlineData("SPECULAR_ON", MaterialKeywords.Specular)]
    [InlineData("UNLIT_ON", MaterialKeywords.Unlit)]
    [InlineData("GLOW_ON", MaterialKeywords.None)]
    public void AMaterialKeyword_ByName_SwitchesItsFlag_AndLeavesTheOthers(string name, MaterialKeywords flag)
    {
        var r = new GameObject("Body").AddComponent<ShapeRenderer>();
        r.Keywords = MaterialKeywords.Specular | MaterialKeywords.Bump;
        // With BUMP_ON this leaves Specular. With None the mask keeps both flags, so an unknown
        // name must change nothing, whether disabled or enabled.
        var others = r.Keywords & ~flag;
        r.DisableKeyword(name);
        Assert.False(r.IsKeywordEnabled(name));
        Assert.Equal(others, r.Keywords);
        r.EnableKeyword(name);
        Assert.Equal(flag != MaterialKeywords.None, r.IsKeywordEnabled(name));
        Assert.Equal(others | flag, r.Keywords);
    }

    /// <summary>
    /// Returns the first match in draw order, so a test needs a layer of its own for each shape it
    /// looks up. Throws when there is none, which names the missing layer in the failure.
    /// </summary>
    static SceneCommand Find(SceneDrawList scene, int layer)
    {
        for (int i = 0; i < scene.Count; i++) if (scene[i].Layer == layer) return scene[i];
        throw new Xunit.Sdk.XunitException("nothing on layer " + layer);
    }
}
