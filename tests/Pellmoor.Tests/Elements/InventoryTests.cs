/*
 * Checks three gameplay components, the inventory, the random start activation and the buoyancy,
 * by running them in a headless host and reading their public fields. Each test opens its host
 * before it makes any object, sets the component's fields, then calls it directly or steps frames.
 * The inventory and buoyancy tests also call clRunReset.All before they build anything, because
 * they rely on static state such as clInventory.GetInstance and clGameRefs. Random behaviour is
 * pinned by seeds and checked against bounds, not exact picks.
 */
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Elements;

/// <summary>The four-slot inventory and the random start activation.</summary>
public sealed class InventoryTests
{
    /// <summary>
    /// Needs a live host and gives each of the four item types its own template and each slot a
    /// pivot, 3 units apart. The slotPivots array is filled in place, so the component must already
    /// have made it.
    /// </summary>
    private static clInventory Inventory()
    {
        var go = new GameObject("Inventory");
        var inv = go.AddComponent<clInventory>();
        inv.knownItemTemplates = Enumerable.Range(0, 4).Select(i => new Template("Test/Key" + i, k => k.name = "Key" + i)).ToArray<Template?>();
        for (int i = 0; i < 4; i++)
        {
            var pivot = new GameObject("Slot" + i);
            pivot.transform.position = new System.Numerics.Vector3(i * 3f, 0f, 0f);
            inv.slotPivots[i] = pivot.transform;
        }
        return inv;
    }

    [Fact]
    public void A_full_inventory_refuses_and_a_removal_packs_the_slots()
    {
        using var host = new HeadlessHost();
        clRunReset.All();
        using var log = Log.Capture();
        var inv = Inventory();
        Assert.Same(inv, clInventory.GetInstance());
        int a = inv.AddItem(clInventory.eItem.DOOR_KEY_BLUE, "door 1", 1, 0f, false, default);
        int b = inv.AddItem(clInventory.eItem.DOOR_KEY_RED, "door 2", 2, 0f, false, default);
        int c = inv.AddItem(clInventory.eItem.DOOR_KEY_GREEN, "door 3", 3, 0f, false, default);
        // The ids count up from 0 after the reset. They match the slot indices only until the
        // first removal.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a, b, c });
        Assert.True(inv.RemoveItem(b));
        // Taking out the middle item turns ids 0, 1, 2, -1 into 0, 2, -1, -1: the later item moves
        // down and keeps its id, and -1 marks an empty slot.
        Assert.Equal(new[] { a, c, -1, -1 }, inv.slots.Select(s => s.inventoryGUID));
        // The visible object has to move with its data, so the third key now hangs from the second
        // pivot.
        Assert.Same(inv.slotPivots[1], inv.slots[1].slotObject!.transform.parent);
        Assert.Equal(c, inv.GetItemGUIDWithMetaDataString("door 3"));
        Assert.Equal(-1, inv.GetItemGUIDWithMetaDataString("door 2"));
        // Two items remain, so these two fill the four slots and the next add must return -1.
        inv.AddItem(clInventory.eItem.DOOR_KEY_YELLOW, "", 0, 0f, false, default);
        inv.AddItem(clInventory.eItem.DOOR_KEY_YELLOW, "", 0, 0f, false, default);
        Assert.Equal(-1, inv.AddItem(clInventory.eItem.DOOR_KEY_YELLOW, "", 0, 0f, false, default));
        // Contains on a list compares whole lines, so changing the wording of a message in the
        // component breaks the test.
        Assert.Contains("WARNING: Can't add item. Inventory is full!", log.Lines);
        Assert.False(inv.RemoveItem(99));
        Assert.Contains("WARNING: Trying to remove inexistent item from inventory with inventory GUID: 99", log.Lines);
        // The inventory is still full here, yet the unknown type is what gets reported.
        Assert.Equal(-1, inv.AddItem((clInventory.eItem)7, "", 0, 0f, false, default));
        Assert.Contains("ERROR: Unknown item ID supplied when trying to add an inventory item: 7", log.Lines);
    }

    [Theory]
    [InlineData(clRandomStartActivation.eActivationMode.JUST_ONE, 1, 1)]
    [InlineData(clRandomStartActivation.eActivationMode.ALL, 8, 8)]
    [InlineData(clRandomStartActivation.eActivationMode.ALL_BUT_ONE, 7, 7)]
    [InlineData(clRandomStartActivation.eActivationMode.JUST_ONE_OR_NONE, 0, 1)]
    [InlineData(clRandomStartActivation.eActivationMode.ALL_RANDOM_MAX_CAP, 0, 3)]
    public void Random_activation_keeps_to_its_rule(clRandomStartActivation.eActivationMode mode, int least, int most)
    {
        // The bounds must hold for each of the 40 seeds. With eight objects, ALL_BUT_ONE must
        // leave exactly 7 active, while JUST_ONE_OR_NONE may leave 0 or 1.
        for (int seed = 0; seed < 40; seed++)
        {
            using var host = new HeadlessHost(seed: seed);
            var objs = Enumerable.Range(0, 8).Select(i => new GameObject("O" + i)).ToArray();
            var r = new GameObject("R").AddComponent<clRandomStartActivation>();
            // AddComponent has already woken the component, so it must read these fields no
            // earlier than the first frame.
            r.mode = mode;
            r.objectsToActivate = objs;
            host.Step();
            Assert.InRange(objs.Count(o => o.activeSelf), least, most);
            // The choice is made once: after one frame the component has switched itself off.
            Assert.False(r.enabled);
        }
    }

    [Fact]
    public void A_buoyant_object_far_ahead_of_the_camera_stays_still_and_bobs_once_in_range()
    {
        using var host = new HeadlessHost(seed: 2);
        clRunReset.All();
        var cam = new GameObject("Cam");
        var holder = new Pellmoor.Util.clGenericHolder<Pellmoor.Snake.clMainCamera>();
        cam.AddComponent<Pellmoor.Snake.clMainCamera>();
        holder.mAssign(cam);
        clGameRefs.pMainCamera = holder;
        var buoy = new GameObject("Buoy");
        buoy.transform.position = new System.Numerics.Vector3(0f, 1f, 150f);
        var b = buoy.AddComponent<clBuoyancy>();
        b.dip = true;
        b.axisTiltZ = true;
        host.Run(30);
        // Exact equality is meant: with the camera 150 units away the height must not be touched
        // at all, and getNewValues stays true because no bob has begun.
        Assert.Equal(1f, buoy.transform.position.Y);
        Assert.True(b.getNewValues);
        // This cuts the distance from 150 to 50 units, which is enough to start the bob.
        cam.transform.position = new System.Numerics.Vector3(0f, 0f, 100f);
        var heights = new List<float>();
        for (int i = 0; i < 120; i++) { host.Step(); heights.Add(buoy.transform.position.Y); }
        Assert.False(b.getNewValues);
        // A bob goes as far up as down, so its full swing is at most twice the largest dip; the
        // 1e-3 allows for float rounding. The lower bound of 0.3 proves that it really moved.
        Assert.InRange(heights.Max() - heights.Min(), 0.3f, 2f * (b.dipRange + b.dipRangeRand) + 1e-3f);
        Assert.InRange(b.finalDipRange, b.dipRange, b.dipRange + b.dipRangeRand);
    }
}
