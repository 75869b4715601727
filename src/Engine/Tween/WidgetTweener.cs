namespace Qorvanguard.Engine;

/// <summary>A tween of a widget value: drives the first component on its object that implements <see cref="ITweenable"/>.</summary>
public abstract class WidgetTweener : Tweener
{
    ITweenable? target;
    bool warned;

    /// <summary>The widget driven, or null when the object has none.</summary>
    protected ITweenable? Target
    {
        get
        {
            if (target is EngineObject o && o.IsDestroyed) target = null;
            if (target is null && !IsDestroyed)
            {
                target = GameObject.GetComponent<ITweenable>();
                if (target is null && !warned)
                {
                    warned = true;
                    EngineLog.Warning(GetType().Name + " on " + Name + ": no widget to drive");
                }
            }
            return target;
        }
    }
}
