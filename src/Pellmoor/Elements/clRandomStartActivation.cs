/*
 * Does its work once, in Start: the mode decides on or off for each entry of objectsToActivate,
 * and Set applies it. Modes that single out one entry first write the same state to the whole
 * array, then draw an index and flip that entry. An empty array leaves nothing to do.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>Switches some of its objects on at creation, by a rule of chance, then switches itself off.</summary>
public sealed class clRandomStartActivation : Behaviour
{
    public enum eActivationMode { ALL_RANDOM = 0, JUST_ONE = 1, ALL = 2, ALL_BUT_ONE = 3, JUST_ONE_OR_NONE = 4, ALL_RANDOM_MAX_CAP = 5 }

    public eActivationMode mode;
    public GameObject?[] objectsToActivate = [];
    public bool randomizeRotation;
    public Vector3 rotationRange = new(0f, 360f, 0f);
    public int maxCap = 3;

    protected override void Start()
    {
        var objs = objectsToActivate;
        int n = objs.Length;
        switch (mode)
        {
            case eActivationMode.ALL_RANDOM:
                for (int i = 0; i < n; i++) Set(objs[i], Coin());
                break;
            case eActivationMode.JUST_ONE:
                for (int i = 0; i < n; i++) Set(objs[i], false);
                // The upper bound is exclusive, so the index stays within the array. A null entry
                // can be drawn too, and then no object is on.
                if (n > 0) Set(objs[Rng.Range(0, n)], true);
                break;
            case eActivationMode.ALL:
                for (int i = 0; i < n; i++) Set(objs[i], true);
                break;
            case eActivationMode.ALL_BUT_ONE:
                for (int i = 0; i < n; i++) Set(objs[i], true);
                if (n > 0) Set(objs[Rng.Range(0, n)], false);
                break;
            case eActivationMode.JUST_ONE_OR_NONE:
                for (int i = 0; i < n; i++) Set(objs[i], false);
                if (n > 0 && Coin()) Set(objs[Rng.Range(0, n)], true);
                break;
            case eActivationMode.ALL_RANDOM_MAX_CAP:
                int successes = 0;
                for (int i = 0; i < n; i++)
                {
                    bool won = Coin();
                    // Wins are counted past the cap, so the earliest winners in array order stay
                    // on: with maxCap 3 and wins at 0, 2, 3 and 5, entry 5 stays off. A null entry
                    // that wins also uses up a place.
                    if (won) successes++;
                    Set(objs[i], won && successes <= maxCap);
                }
                break;
        }
        enabled = false;
    }

    private static bool Coin() => Rng.Range(0, 2) == 0;

    private void Set(GameObject? go, bool on)
    {
        if (go is null) return;
        go.SetActive(on);
        // Replaces the local rotation, also on objects switched off. The default range turns only
        // about Y.
        if (randomizeRotation)
            go.transform.localRotation = Mathf.Euler(Rng.Range(0f, rotationRange.X), Rng.Range(0f, rotationRange.Y), Rng.Range(0f, rotationRange.Z));
    }
}
