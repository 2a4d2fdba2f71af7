/*
 * Spawns pooled enemies for one region and tracks which of them it owns. Update first waits a few
 * frames, then calls Init, which fetches the factory, dispenser and player and stops the region if
 * its setup is unusable. While ACTIVE, RunMode decides when to call ExecuteShapeBurst, which walks
 * the points or grid cells and calls SpawnEnemy for each chosen one. Ownership rests on
 * spawnRegionGUID, written to the enemy at spawn and checked by NotifyEnemyKilled before
 * activeCount goes down.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Snake;

namespace Pellmoor.Elements;

/// <summary>
/// Puts pooled enemies of one type into play at its spawn points or on a grid between two corners, once or
/// again and again, at once or when the player comes within range, and counts the instances it owns.
/// </summary>
public class clSpawnRegion : Behaviour
{
    public enum eState { INIT_FRAME_DELAY = 0, STOPPED = 1, ACTIVE = 2 }
    public enum eShape { SINGLE_NODES = 0, RECT = 1 }
    public enum eMode { ONCE_ON_START = 0, ONCE_IN_RANGE = 1, ENDLESS_ON_START = 2, ENDLESS_IN_RANGE = 3 }
    public enum eRandom { NO_RANDOMNESS = 0, PROBABILITY = 1 }

    /// <summary>Ids of regions; counts on over the application's life (the reset point starts it again).</summary>
    public static int spawnRegionGlobalUniqueIDGenerator = -1;

    public clEnemyFactory.eEnemyTypes enemyType;
    public Vector3 paramDir;
    public int param1 = -1, param2 = -1;
    public bool rangeTransformIsPlayer = true;
    public Transform? rangeTransform;
    /// <summary>
    /// With STOPPED here the region is set up but Update spawns nothing until currentState is set
    /// to ACTIVE.
    /// </summary>
    public eState startupStateAfterInit = eState.ACTIVE;
    public eShape shape;
    public Transform?[] spawnPoints = [];
    public int rowCount = 2, columnCount = 2;
    public eMode mode;
    public float range = 100f;
    public float rate = 1f;
    /// <summary>
    /// For this limit and the two below, -1 means no limit, while 0 blocks spawning altogether.
    /// </summary>
    public int amountPerBurst = -1;
    public int targetCount = -1;
    public int maxInstances = -1;
    public eRandom randomness;
    public int randomRange;
    public int requiresLevel;
    public eState currentState = eState.INIT_FRAME_DELAY;
    public int spawnRegionGUID = -1;
    /// <summary>
    /// Enemies spawned and not yet reported killed; spawnedCount, in contrast, is not lowered by
    /// kills, so targetCount caps the total.
    /// </summary>
    public int activeCount;
    public int spawnedCount;
    public float elapsedTime;
    public int frameDelayCounter = 3;
    public clEnemyFactory? enemyFactory;
    public clEnemyDispenser? enemyDispenser;
    public clJumper? jumper;
    /// <summary>Where range is measured to: the player's contact body (the snake head) or <see cref="rangeTransform"/>.</summary>
    private Transform? _target;

    public static void ResetStatic() => spawnRegionGlobalUniqueIDGenerator = -1;

    protected override void Awake() => currentState = eState.INIT_FRAME_DELAY;

    protected override void Update()
    {
        switch (currentState)
        {
            case eState.INIT_FRAME_DELAY:
                if (frameDelayCounter > 0)
                {
                    // The old value is tested, so a counter of 3 returns on two updates and runs
                    // Init on the third; 0 or 1 runs it on the first.
                    int was = frameDelayCounter--;
                    if (was >= 2) return;
                }
                Init();
                break;
            case eState.ACTIVE:
                // The timer of the endless modes stands still too while the player is dying.
                if (jumper is not null && jumper.willDie) return;
                RunMode();
                break;
        }
    }

    public void Init()
    {
        // Without a profile manager the level counts as 0, so a region that requires level 1 or
        // more stays stopped.
        int level = clGameRefs.pProfileManager?.mGetLevel() ?? 0;
        if (level < requiresLevel)
        {
            currentState = eState.STOPPED;
            return;
        }
        // Set before the checks below, so that any failing check can overwrite it with STOPPED.
        currentState = startupStateAfterInit;
        var engine = clGameRefs.pEngine?.pScript;
        enemyFactory = engine?.enemyFactory;
        enemyDispenser = engine?.enemyDispenser;
        jumper = engine?.jumper;
        // Incrementing first gives the first region id 0, which leaves -1 free to mark an enemy
        // without an owner.
        spawnRegionGUID = ++spawnRegionGlobalUniqueIDGenerator;
        enemyFactory?.RegisterSpawnRegion(this);
        if (rangeTransformIsPlayer)
        {
            // A missing player stops the region in every mode, even those that do not measure
            // range.
            _target = jumper is null ? null : jumper.contactBody ?? jumper.transform;
            if (_target is null)
            {
                Log.Error("ERROR: Unable to fetch player for SpawnRegion");
                currentState = eState.STOPPED;
                return;
            }
        }
        else
        {
            _target = rangeTransform;
            // A missing custom target matters only to the modes that measure range.
            if (_target is null && (mode == eMode.ONCE_IN_RANGE || mode == eMode.ENDLESS_IN_RANGE))
            {
                Log.Error("ERROR: range target is null on SpawnRegion, when mode is InRange.", this);
                currentState = eState.STOPPED;
                return;
            }
        }
        // The remaining checks do not return, so one badly set up region can log several errors
        // before it stays stopped.
        if (shape == eShape.RECT && spawnPoints.Length != 2)
        {
            Log.Error("ERROR: Two spawned points to form a rect expected for spawnRegion", this);
            currentState = eState.STOPPED;
        }
        if (shape == eShape.RECT && (rowCount <= 0 || columnCount <= 0))
        {
            Log.Error("ERROR: invalid rect data for spawnRegion", this);
            currentState = eState.STOPPED;
        }
        if (shape == eShape.SINGLE_NODES && spawnPoints.Length == 0)
        {
            Log.Error("ERROR: No spawned points defined for spawnRegion", this);
            currentState = eState.STOPPED;
        }
        // An endless mode needs a positive cap: -1 would let the live count grow with each burst,
        // and 0 would block every spawn.
        if ((mode == eMode.ENDLESS_ON_START || mode == eMode.ENDLESS_IN_RANGE) && maxInstances <= 0)
        {
            Log.Error("ERROR: When in an endless, the maximum instances param cannot be infinite(-1)! Disabling spawnRegion", this);
            currentState = eState.STOPPED;
        }
    }

    /// <summary>
    /// The limit itself counts as in range; a missing or destroyed target counts as out of range.
    /// </summary>
    private bool InRange() => _target is not null && !_target.IsDestroyed && Vector3.Distance(transform.position, _target.position) <= range;

    private void RunMode()
    {
        switch (mode)
        {
            case eMode.ONCE_ON_START:
                ExecuteShapeBurst();
                // The single burst is spent even if limits, chance or a failed spawn let through
                // fewer enemies than there are points.
                currentState = eState.STOPPED;
                break;
            case eMode.ONCE_IN_RANGE:
                if (!InRange()) return;
                ExecuteShapeBurst();
                currentState = eState.STOPPED;
                break;
            case eMode.ENDLESS_ON_START:
                elapsedTime += Time.deltaTime;
                if (elapsedTime < rate) return;
                ExecuteShapeBurst();
                // Time beyond the rate is dropped, not carried over, so rate is the least number
                // of seconds between bursts and a slow frame causes only one.
                elapsedTime = 0f;
                break;
            case eMode.ENDLESS_IN_RANGE:
                elapsedTime += Time.deltaTime;
                if (elapsedTime < rate) return;
                if (InRange()) ExecuteShapeBurst();
                // The timer restarts even when the target was out of range, so one who walks in
                // waits for the next tick instead of setting off a burst at once.
                elapsedTime = 0f;
                break;
        }
    }

    /// <summary>
    /// Tested before each point. The first limit counts points visited, not enemies spawned: with
    /// amountPerBurst 3 and five points only the first three are tried, even if one is null or
    /// loses its draw.
    /// </summary>
    private bool Limited(int visited) =>
        (amountPerBurst != -1 && visited >= amountPerBurst)
        || (maxInstances != -1 && activeCount >= maxInstances)
        || (targetCount != -1 && spawnedCount >= targetCount);

    public void ExecuteShapeBurst()
    {
        int visited = 0;
        if (shape == eShape.SINGLE_NODES)
        {
            for (int i = 0; i < spawnPoints.Length; i++)
            {
                if (Limited(visited)) return;
                visited++;
                var p = spawnPoints[i];
                if (p is null) continue;
                // A point wins one draw in randomRange, so 4 gives a quarter; values below 1 are
                // raised to 1 and always win. A failed spawn ends the whole burst, not just this
                // point.
                if (randomness == eRandom.NO_RANDOMNESS || Rng.Range(0, Math.Max(1, randomRange)) == 0)
                    if (!SpawnEnemy(p.position)) return;
            }
            return;
        }
        if (spawnPoints.Length != 2 || spawnPoints[0] is null || spawnPoints[1] is null) return;
        var p0 = spawnPoints[0]!.position;
        var p1 = spawnPoints[1]!.position;
        // Spacing divides by the gaps, not the columns: 5 columns over a width of 8 stand 2 apart.
        // A single column divides by 1 and stays at the first corner's X.
        float dx = MathF.Abs(p0.X - p1.X) / (columnCount > 1 ? columnCount - 1 : 1);
        float dz = MathF.Abs(p0.Z - p1.Z) / (rowCount > 1 ? rowCount - 1 : 1);
        for (int i = 0; i < rowCount; i++)
            for (int j = 0; j < columnCount; j++)
            {
                if (Limited(visited)) return;
                visited++;
                int range = Math.Max(1, randomRange);
                // A cell is skipped only when both draws miss: randomRange 4 skips 9 in 16 and
                // fills 7 in 16, while 1 or less fills every cell.
                if (Rng.Range(0, range) != 0 && Rng.Range(0, range) != 0) continue;
                // The grid grows from the first corner toward +X and -Z at that corner's height,
                // so the first corner should have the lower X and the higher Z.
                if (!SpawnEnemy(p0 + new Vector3(dx * j, 0f, -dz * i))) return;
            }
    }

    public bool SpawnEnemy(Vector3 pos)
    {
        var dispenser = enemyDispenser;
        var factory = enemyFactory;
        if (dispenser is null || factory is null) return false;
        // A negative slot means no enemy was handed out. The counters rise only after every check
        // has passed, so a failed attempt uses up none of the limits.
        int slot = dispenser.SpawnEnemy((int)enemyType);
        if (slot < 0) return false;
        var e = factory.enemyArray[slot];
        if (e is null) return false;
        e.StartEnemy(pos, paramDir, param1, param2);
        // Ownership is written after StartEnemy, so code run inside that call does not yet see
        // this region as the owner.
        e.spawnRegionGUID = spawnRegionGUID;
        e.spawnRegion = this;
        activeCount++;
        spawnedCount++;
        return true;
    }

    public virtual void NotifyEnemyKilled(int enemyID)
    {
        var arr = enemyFactory?.enemyArray;
        // The unsigned comparison rejects negative and too large ids in one test, as -1 becomes
        // 4294967295.
        var e = arr is not null && (uint)enemyID < (uint)arr.Length ? arr[enemyID] : null;
        if (e is null || e.spawnRegionGUID != spawnRegionGUID)
        {
            Log.Error("ERROR: Spawnregion was notified of enemy kill which belongs to someone else");
            return;
        }
        if (activeCount <= 0)
        {
            Log.Error("ERROR: Active count went bellow zero for Spawn region when killing enemy id " + enemyID, this);
            return;
        }
        activeCount--;
        // Clearing the owner makes a second report of the same kill fail the check above, so
        // activeCount drops only once per spawn. The lower count makes room under maxInstances
        // again.
        e.spawnRegionGUID = -1;
        e.spawnRegion = null;
    }

    public virtual void Finish()
    {
        // From here SpawnEnemy returns false, and a late kill report finds no enemy array, logs an
        // error and leaves activeCount as it was.
        enemyFactory = null;
        enemyDispenser = null;
    }
}
