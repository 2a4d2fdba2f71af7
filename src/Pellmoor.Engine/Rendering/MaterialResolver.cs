/*
 * Fills a MaterialValues by looking each property up by name, first in the renderer's optional
 * block and then in the material's own store, with a constant or the scene-wide RenderSettings as
 * the fallback when neither has it.
 */
namespace Pellmoor.Engine;

/// <summary>Turns a material plus per-renderer overrides into the values a shader reads.</summary>
internal static class MaterialResolver
{
    public static void Resolve(Material m, PropertyStore? block, ref MaterialValues v)
    {
        var p = m._props;
        v.shader = m.shader;
        v.renderQueue = m.renderQueue;
        // The name outranks the store here: a material's own _MainColor beats a block's _Color,
        // which is read only when neither store has _MainColor.
        if (!TryColor(block, p, "_MainColor", out v.color) && !TryColor(block, p, "_Color", out v.color)) v.color = Color.white;
        if (!TryColor(block, p, "_RimColor", out v.rimColor)) v.rimColor = Color.clear;
        if (!TryFloat(block, p, "_RimPower", out v.rimPower)) v.rimPower = 3f;
        // Finding _FogColor in either store turns fog on for this draw, even when
        // RenderSettings.fog is false.
        if (TryColor(block, p, "_FogColor", out v.fogColor)) v.fog = true;
        else { v.fog = RenderSettings.fog; v.fogColor = RenderSettings.fogColor; }
        if (!TryFloat(block, p, "_FogStart", out v.fogStart)) v.fogStart = RenderSettings.fogStartDistance;
        if (!TryFloat(block, p, "_FogEnd", out v.fogEnd)) v.fogEnd = RenderSettings.fogEndDistance;
        v.mainTexture = block is not null && block.TryGetTexture("_MainTex", out var bt) ? bt : p.TryGetTexture("_MainTex", out var mt) ? mt : null;
        if (!TryColor(block, p, "_TopColor", out v.topColor)) v.topColor = Color.white;
        if (!TryColor(block, p, "_BottomColor", out v.bottomColor)) v.bottomColor = Color.white;
        if (!TryFloat(block, p, "_Ratio", out v.ratio)) v.ratio = 0.5f;
    }

    private static bool TryColor(PropertyStore? block, PropertyStore p, string name, out Color c) =>
        (block is not null && block.TryGetColor(name, out c)) || p.TryGetColor(name, out c);

    private static bool TryFloat(PropertyStore? block, PropertyStore p, string name, out float f) =>
        (block is not null && block.TryGetFloat(name, out f)) || p.TryGetFloat(name, out f);
}
