/*
 * Switches objects on or off by comparing two bound values as text. OnEnable and each LateUpdate
 * pass through UpdatePanel, which lets each record decide for itself whether to act.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Shows a scene object while a watched value matches a value; touches it only when one of the two changed.</summary>
public class ComponentActivator : GameBehaviour
{
    [Serializable]
    public class Record
    {
        public ReferenceObject referenceObject = new();
        public ReferenceProperty property = new();
        public ReferenceProperty value = new();

        public void UpdateComponent()
        {
            // Both flags are read into locals first, so the || below cannot skip reading the
            // second.
            bool propertyChanged = property.hasUpdated;
            bool valueChanged = value.hasUpdated;
            if (!value.isValid) return;
            if (!(propertyChanged || valueChanged) || !referenceObject) return;
            if (referenceObject.Object is not GameObject target) return;
            var watched = property.Value;
            // A null watched value leaves the object as it is, whereas a null match value hides
            // it.
            if (watched is null) return;
            var match = value.Value;
            target.SetActive(match is not null && string.Equals(Text(watched), Text(match), StringComparison.OrdinalIgnoreCase));
        }

        /// <summary>
        /// Invariant text lets different types match whatever the system language: the number 1.5
        /// equals "1.5", and true equals "true" because case is ignored.
        /// </summary>
        static string? Text(object v) => Convert.ToString(v, CultureInfo.InvariantCulture);
    }

    public List<Record> records = [];
    public object? genericItem;

    public void UpdatePanel()
    {
        foreach (var r in records) r.UpdateComponent();
    }

    protected override void OnEnable() => UpdatePanel();
    protected override void LateUpdate() => UpdatePanel();
}
