using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The fight's panels under the fight UI, in drawing order: the overlay under the HUD, the pause above all.</summary>
public static class FightPanels
{
    public static void Build(GameObject parent)
    {
        Add<PanelGameHealth>(parent, "PanelGameHealth");
        Add<PanelGameBoss>(parent, "PanelGameBoss");
        Add<PanelGameSpecial>(parent, "PanelGameSpecial");
        Add<PanelGamePlayer>(parent, "PanelGamePlayer");
        Add<PanelGameInput>(parent, "PanelGameInput");
        Add<PanelGamePause>(parent, "PanelGamePause");
        Add<PanelGameLevel>(parent, "PanelGameLevel");
    }

    static void Add<T>(GameObject parent, string name) where T : GameBehaviour, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<T>();
    }
}
