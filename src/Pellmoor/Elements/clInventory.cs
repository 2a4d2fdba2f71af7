using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Elements;

/// <summary>
/// Four slots of carried items (door keys), shown at their pivots on the in-game interface and kept packed from
/// slot 0. An item added from the play field can fly there as a marker first.
/// </summary>
public sealed class clInventory : Behaviour
{
    public enum eItem { DOOR_KEY_BLUE = 0, DOOR_KEY_GREEN = 1, DOOR_KEY_RED = 2, DOOR_KEY_YELLOW = 3 }

    public struct stSlot
    {
        public int inventoryGUID;
        public GameObject? slotObject;
        public string metaString;
        public int metaInt;
        public float metaFloat;
    }

    public const int cSLOT_COUNT = 4;

    public static clInventory? instance;
    public static int inventory_GUID_Generator = -1;

    /// <summary>One object template per <see cref="eItem"/>.</summary>
    public Template?[] knownItemTemplates = [];
    public stSlot[] slots = new stSlot[cSLOT_COUNT];
    public Transform?[] slotPivots = new Transform?[cSLOT_COUNT];
    /// <summary>The interface the slots are shown on; without one, the running level's.</summary>
    public UI.clInterface? theInterface;
    /// <summary>The slots' frames, shown only while at least one slot holds an item.</summary>
    public GameObject? slotFrames;

    /// <summary>The flash's spread at a slot: the effect is sized for the play field, the slots are a fraction of it.</summary>
    public const float cFLASH_SCALE = 0.25f;

    public static void ResetStatic()
    {
        instance = null;
        inventory_GUID_Generator = -1;
    }

    public static clInventory? GetInstance() => instance;

    protected override void Awake()
    {
        instance = this;
        ResetSlots();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ResetSlots()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = new stSlot { inventoryGUID = -1, metaString = "" };
        ShowFrames();
    }

    private void ShowFrames()
    {
        if (slotFrames is null) return;
        bool any = false;
        for (int i = 0; i < slots.Length; i++) any |= slots[i].inventoryGUID != -1;
        if (slotFrames.activeSelf != any) slotFrames.SetActive(any);
    }

    /// <summary>The new item's inventory id, or -1 (unknown item, or every slot taken).</summary>
    public int AddItem(eItem knownItemID, string metaString, int metaInt, float metaFloat, bool useGotoTrail, Vector3 worldOrigin)
    {
        int kind = (int)knownItemID;
        if ((uint)kind >= (uint)knownItemTemplates.Length || knownItemTemplates[kind] is null)
        {
            Log.Error("ERROR: Unknown item ID supplied when trying to add an inventory item: " + knownItemID);
            return -1;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].inventoryGUID != -1) continue;
            int guid = ++inventory_GUID_Generator;
            var pivot = i < slotPivots.Length ? slotPivots[i] : null;
            var obj = knownItemTemplates[kind]!.Instantiate(pivot);
            if (pivot is not null) Util.clAuxFunctions.mSetLayerRecursively(obj, LayerMask.LayerToName(pivot.gameObject.layer));
            slots[i] = new stSlot { inventoryGUID = guid, slotObject = obj, metaString = metaString ?? "", metaInt = metaInt, metaFloat = metaFloat };
            if (useGotoTrail && pivot is not null) Ui()?.RequestGoto(worldOrigin, pivot.position);
            ShowFrames();
            Flash(pivot);
            return guid;
        }
        Log.Warning("WARNING: Can't add item. Inventory is full!");
        return -1;
    }

    public bool RemoveItem(int itemInventoryGUID)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].inventoryGUID != itemInventoryGUID || itemInventoryGUID == -1) continue;
            if (slots[i].slotObject is not null) Destroy(slots[i].slotObject);
            slots[i] = new stSlot { inventoryGUID = -1, metaString = "" };
            Flash(i < slotPivots.Length ? slotPivots[i] : null);
            SortSlots();
            ShowFrames();
            return true;
        }
        Log.Warning("WARNING: Trying to remove inexistent item from inventory with inventory GUID: " + itemInventoryGUID);
        return false;
    }

    /// <summary>One pass: an empty slot takes the next slot's item, so a single removal leaves the items packed again.</summary>
    public void SortSlots()
    {
        for (int i = 0; i < slots.Length - 1; i++)
        {
            if (slots[i].inventoryGUID != -1) continue;
            slots[i] = slots[i + 1];
            var obj = slots[i].slotObject;
            var pivot = i < slotPivots.Length ? slotPivots[i] : null;
            if (obj is not null && pivot is not null)
            {
                obj.transform.SetParent(pivot, false);
                obj.transform.localPosition = Vector3.Zero;
            }
            slots[i + 1] = new stSlot { inventoryGUID = -1, metaString = "" };
        }
    }

    public int GetItemGUIDWithMetaDataString(string metaString)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].inventoryGUID != -1 && string.Equals(slots[i].metaString, metaString, StringComparison.Ordinal)) return slots[i].inventoryGUID;
        return -1;
    }

    private UI.clInterface? Ui() => theInterface is not null && !theInterface.IsDestroyed ? theInterface : clEnemyBase.Interface();

    /// <summary>The slot flash, on the pivot's layer so the camera that shows the slot shows it too.</summary>
    private static void Flash(Transform? pivot)
    {
        if (pivot is null) return;
        var fx = clParticleSpawner.FireLocal(clGameDefs.cPARTICLE_INVENTORY_SLOT_FLASH, Vector3.Zero, pivot);
        if (fx is null) return;
        fx.transform.localScale = new Vector3(cFLASH_SCALE, cFLASH_SCALE, cFLASH_SCALE);
        Util.clAuxFunctions.mSetLayerRecursively(fx, LayerMask.LayerToName(pivot.gameObject.layer));
    }
}
