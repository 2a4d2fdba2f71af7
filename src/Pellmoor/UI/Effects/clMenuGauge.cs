/*
 * Maps a value linearly onto the local scale of a sprite that Awake looks up. SetValue clamps,
 * stores and redraws; after writing value or the scale limits directly, call UpdateGauge to show
 * the change.
 */
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>Stretches a sprite along one axis to show a value between 0 and 1.</summary>
public sealed class clMenuGauge : Behaviour
{
    public enum GAUGE_TYPE { HORIZONTAL = 0, VERTICAL = 1 }

    public GameObject? target;
    public GAUGE_TYPE gaugeType = GAUGE_TYPE.HORIZONTAL;
    public float value;
    public float scaleFull = 1f;
    public float scaleEmpty;
    public SpriteRenderer? sprite;

    protected override void Awake()
    {
        sprite = (target ?? gameObject).GetComponent<SpriteRenderer>();
        if (sprite is null) Log.Error("ERROR: No target sprite assigned, or the gameobject does not have a sprite renderer component!", this);
    }

    public void SetValue(float val)
    {
        value = Mathf.Clamp01(val);
        UpdateGauge();
    }

    public void UpdateGauge()
    {
        if (sprite is null) return;
        var t = sprite.transform;
        var s = t.localScale;
        // With scaleEmpty 0.2 and scaleFull 1, a value of 0.5 gives 0.6; the other axes keep their
        // scale.
        float k = scaleEmpty + (scaleFull - scaleEmpty) * value;
        t.localScale = gaugeType == GAUGE_TYPE.HORIZONTAL ? s with { X = k } : s with { Y = k };
    }
}
