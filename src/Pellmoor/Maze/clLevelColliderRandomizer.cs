/*
 * Switches a list of scene objects on or off once, in Start, according to the mode and a draw held
 * in static fields. The first randomizer to start on a level whose number differs from the stored
 * one makes the draw; later ones on that level reuse it. Replaying the same level number therefore
 * keeps the draw until ResetStatic clears it. Rotations are not shared: each randomizer rolls its
 * own.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Maze;

/// <summary>
/// Shows a random choice of decorative or blocking objects inside a level piece. Every randomizer of one
/// level shares the same draw, so two randomizers over the same objects agree; a new level draws anew.
/// </summary>
public sealed class clLevelColliderRandomizer : Behaviour
{
    public enum eActivationMode { ALL_RANDOM = 0, JUST_ONE = 1, ALL = 2, ALL_BUT_ONE = 3 }

    public const int cRANDOM_ARRAY_LENGTH = 50;

    /// <summary>
    /// Level number the shared draw was made for; -1 differs from the fallback level 0, so the
    /// first Start still draws.
    /// </summary>
    public static int currentLevel = -1;
    public static bool[] randomArray = new bool[cRANDOM_ARRAY_LENGTH];
    public static int randomPickedOutIndex;

    public eActivationMode mode;
    public GameObject?[] objectsToActivate = [];
    public bool randomizeRotation;
    public Vector3 rotationRange = new(0f, 360f, 0f);

    /// <summary>Forgets the shared draw (hosts call it with the rest of the class-wide state).</summary>
    public static void ResetStatic()
    {
        currentLevel = -1;
        randomArray = new bool[cRANDOM_ARRAY_LENGTH];
        randomPickedOutIndex = 0;
    }

    protected override void Start()
    {
        var objs = objectsToActivate;
        if (objs.Length >= cRANDOM_ARRAY_LENGTH)
            Log.Error("ERROR: objects to activate array is longer than the random array memory buffer. Out of range objects will be disabled!");
        int level = clGameRefs.pProfileManager?.mGetLevel() ?? 0;
        if (level != currentLevel)
        {
            currentLevel = level;
            for (int i = 0; i < cRANDOM_ARRAY_LENGTH; i++) randomArray[i] = Rng.Range(0, 2) == 1;
            // The range comes from the list of whichever randomizer draws first, not from those
            // that reuse the index.
            randomPickedOutIndex = objs.Length > 0 ? Rng.Range(0, objs.Length) : 0;
        }
        // An index of 4 drawn over five objects is out of range for a list of three: JUST_ONE then
        // shows none and ALL_BUT_ONE shows all.
        bool pickValid = (uint)randomPickedOutIndex < (uint)objs.Length;
        switch (mode)
        {
            case eActivationMode.ALL_RANDOM:
                // Objects from index 50 on have no entry in the draw and stay off.
                for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(i < cRANDOM_ARRAY_LENGTH && randomArray[i]);
                break;
            case eActivationMode.JUST_ONE:
                for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(false);
                if (pickValid) objs[randomPickedOutIndex]?.SetActive(true);
                break;
            case eActivationMode.ALL:
                for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(true);
                break;
            case eActivationMode.ALL_BUT_ONE:
                for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(true);
                if (pickValid) objs[randomPickedOutIndex]?.SetActive(false);
                break;
        }
        if (randomizeRotation)
        {
            for (int i = 0; i < objs.Length; i++)
            {
                var o = objs[i];
                if (o is null) continue;
                // Replaces the object's own local rotation; with the default range only Y varies.
                o.transform.localRotation = Mathf.Euler(new Vector3(
                    Rng.Range(0f, rotationRange.X), Rng.Range(0f, rotationRange.Y), Rng.Range(0f, rotationRange.Z)));
            }
        }
        enabled = false;
    }
}
