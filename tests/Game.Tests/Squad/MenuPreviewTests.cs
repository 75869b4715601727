using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>The effects the squad screen asks the pedestal for are kept only so far back: presentations go on all run.</summary>
public sealed class MenuPreviewTests : IDisposable
{
    public MenuPreviewTests() => MenuPreview.ResetForTests();
    public void Dispose() => MenuPreview.ResetForTests();

    [Fact]
    public void Effects_KeepTheLastOnes_NewestLast()
    {
        var heard = new List<string>();
        MenuPreview.OnUnitEffectEvent += (e, on) => heard.Add(e);
        for (int i = 0; i < 1000; i++) MenuPreview.Effect("FX_" + i, i % 2 == 0);

        Assert.Equal(1000, heard.Count);
        Assert.Equal(MenuPreview.EffectsKept, MenuPreview.Effects.Count);
        Assert.Equal("FX_999", MenuPreview.Effects[^1]);
        Assert.Equal("FX_998+", MenuPreview.Effects[^2]);
        Assert.Equal("FX_" + (1000 - MenuPreview.EffectsKept), MenuPreview.Effects[0].TrimEnd('+'));
    }
}
