using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>One group of panels: copies of templates made under a parent, or in pool mode the objects themselves switched on.</summary>
[Serializable]
public class PanelRecord
{
    public bool requiresCommon;
    public bool inHierachy;
    public bool toWorld;
    public bool poolMode;
    public string tag = "";
    public List<ReferenceObject> panels = [];
    public List<GameObject> panelObjects = [];

    public void InstantiateTo(GameObject parent)
    {
        inHierachy = true;
        foreach (var p in panels)
        {
            if (p.SceneObject is not { } template) continue;
            if (poolMode) template.SetActive(true);
            else panelObjects.Add(parent.InstantiateChild(template, toWorld));
        }
    }

    public void Clear()
    {
        inHierachy = false;
        if (poolMode) { SetActive(false); return; }
        foreach (var o in panelObjects) EngineObject.Destroy(o);
        panelObjects.Clear();
    }

    public void SetActive(bool state)
    {
        foreach (var p in panels) p.SceneObject?.SetActive(state);
    }

    /// <summary>Answers to the state's text, ignoring case; a null state matches no record.</summary>
    public bool Matches(object? state) => state is not null && string.Equals(tag, Text(state), StringComparison.OrdinalIgnoreCase);

    internal static string Text(object? v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";

    /// <summary>Shows a record under the parent with the common record shown or cleared as it requires.</summary>
    internal static void Show(PanelRecord record, PanelRecord common, GameObject parent)
    {
        if (record.requiresCommon) { if (!common.inHierachy) common.InstantiateTo(parent); }
        else if (common.inHierachy) common.Clear();
        record.InstantiateTo(parent);
    }
}
