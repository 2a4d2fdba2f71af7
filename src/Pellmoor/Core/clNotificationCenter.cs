using System.Collections;
using Pellmoor.Engine;

namespace Pellmoor.Core;

/// <summary>
/// The process-wide message bus. Observers register for a message name; a post invokes, on every live
/// observer's object and in registration order, the handler named exactly like the message (zero or one
/// <see cref="clNotification"/> argument). Delivery is synchronous: nested posts finish before the outer
/// post moves on. Observers are plain references: a destroyed one is skipped and pruned at the next post.
/// </summary>
public sealed class clNotificationCenter : Behaviour
{
    // Posts nested deeper than this are a handler loop (A posts B posts A ...), not a design.
    private const int cMAX_NESTED_POSTS = 64;

    private static clNotificationCenter? pInstance;
    private static int sDepth;

    /// <summary>Observers per message name, each at most once, in registration order.</summary>
    public readonly Dictionary<string, List<Component>> pNotifications = new(StringComparer.Ordinal);

    /// <summary>Every name observed at some time in this run: a post of one of them that finds no observer is a miss worth a line.</summary>
    private readonly HashSet<string> pObservedNames = new(StringComparer.Ordinal);

    /// <summary>The bus; created on an object named "Notification Center" on first use or after it was destroyed.</summary>
    public static clNotificationCenter Instance
    {
        get
        {
            if (pInstance is null || pInstance.IsDestroyed)
            {
                var go = new GameObject("Notification Center");
                pInstance = go.AddComponent<clNotificationCenter>();
            }
            return pInstance;
        }
    }

    /// <summary>
    /// Forgets the bus and every registration. Hosts call it when they replace the world, so observers of
    /// the old world can never receive messages of the new one.
    /// </summary>
    public static void ResetForNewRun()
    {
        pInstance = null;
        sDepth = 0;
    }

    public static void AddObserver(Component aObserver, string aName)
    {
        if (string.IsNullOrEmpty(aName))
        {
            Log.Warning("Null name specificed for notification in AddObserver.");
            return;
        }
        if (aObserver is null) return;
        var table = Instance.pNotifications;
        Instance.pObservedNames.Add(aName);
        if (!table.TryGetValue(aName, out var list))
        {
            list = new List<Component>(4);
            table.Add(aName, list);
        }
        // Observers destroyed without unregistering (every pooled ball of every level) would otherwise pile up
        // until the name is next posted, and each registration scans them all: a long session slowed level by level.
        if (sDepth == 0) list.RemoveAll(static c => c.IsDestroyed);
        if (!list.Contains(aObserver)) list.Add(aObserver);
    }

    /// <summary>Unregisters; a name left without observers is dropped from the table.</summary>
    public static void RemoveObserver(Component aObserver, string aName)
    {
        // No bus means nothing is registered: do not build a fresh one (this runs from OnDestroy at shutdown).
        var bus = pInstance;
        if (bus is null || bus.IsDestroyed || string.IsNullOrEmpty(aName)) return;
        if (!bus.pNotifications.TryGetValue(aName, out var list)) return;
        list.Remove(aObserver);
        if (list.Count == 0) bus.pNotifications.Remove(aName);
    }

    public static void PostNotification(Component? aSender, string aName) => PostNotification(aSender, aName, null);

    public static void PostNotification(Component? aSender, string aName, Hashtable? aData) =>
        PostNotification(new clNotification(aSender, aName, aData));

    /// <summary>Delivers the record to every live observer of its name.</summary>
    internal static void PostNotification(clNotification aNotification)
    {
        string name = aNotification.pName;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Null name sent to PostNotification.");
            return;
        }
        if (!Instance.pNotifications.TryGetValue(name, out var list))
        {
            // A name nothing in this run has observed yet (a menu message before the menus exist) is posted in
            // silence; one whose observers have all gone is the miss the line reports.
            if (Instance.pObservedNames.Contains(name)) Log.Info("Notify list not found in PostNotification: " + name);
            return;
        }
        if (sDepth >= cMAX_NESTED_POSTS)
        {
            Log.Error("ERROR: Infinite loop prevented in PostNotification: " + name);
            return;
        }

        List<Component>? dead = null;
        sDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var observer = list[i];
                if (observer.IsDestroyed)
                {
                    (dead ??= new List<Component>(2)).Add(observer);
                    continue;
                }
                observer.gameObject.SendMessage(name, aNotification);
            }
        }
        finally
        {
            sDepth--;
        }

        if (dead is null) return;
        for (int i = 0; i < dead.Count; i++) list.Remove(dead[i]);
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(pInstance, this)) pInstance = null;
    }
}
