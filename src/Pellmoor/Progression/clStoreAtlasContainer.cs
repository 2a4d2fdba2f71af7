using Pellmoor.Engine;

namespace Pellmoor.Progression;

/// <summary>
/// Publishes the shop's sprites and colours: the look of every shop item, the colour it is known by, and the
/// sprite shown on an item not bought yet. The arrays are set by the scene that carries it.
/// </summary>
public sealed class clStoreAtlasContainer : Behaviour
{
    public static clStoreAtlasContainer? instance;

    /// <summary>Sprite for a locked item.</summary>
    public Sprite? playerLocked;
    /// <summary>The items' sprites, by item index.</summary>
    public Sprite[] spritesArray = [];
    /// <summary>The items' main colours, by item index.</summary>
    public Color32[] playerMainColor = [];

    public static void ResetStatic() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The sprite of an item, or null for an index it has none for.</summary>
    public Sprite? GetSprite(int index) => (uint)index < (uint)spritesArray.Length ? spritesArray[index] : null;

    /// <summary>The main colour of an item; white for an index it has none for.</summary>
    public Color32 GetMainColor(int index) => (uint)index < (uint)playerMainColor.Length ? playerMainColor[index] : new Color32(255, 255, 255, 255);
}
