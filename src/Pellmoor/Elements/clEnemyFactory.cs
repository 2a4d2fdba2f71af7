using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// The pool of every actor of play, built once when the level's run starts and recycled by flag: slots are
/// grouped by type index, parked far outside the field, handed out by <see cref="GetEnemyOfTypeIndex"/>.
/// </summary>
/// <remarks>Set on the template: <see cref="enemyTemplates"/> and <see cref="enemyTypeCacheCount"/> (same length).</remarks>
public sealed class clEnemyFactory : Behaviour
{
    public enum eEnemyTypes { cENEMY_COIN = 0, cENEMY_A = 1, cENEMY_B = 2, cENEMY_C = 3, cENEMY_D = 4, cENEMY_E = 5, cENEMY_F = 6, cENEMY_S = 12 }

    /// <summary>Result of the ray fan search.</summary>
    public struct stRayFoundNearestEnemy
    {
        public int enemyID;
        public Vector3 foundDirection;
    }

    public static readonly Vector3 cDEFAULT_ENEMY_POSITION = new(30f, 0f, -5000f);

    /// <summary>One object template per type index (null: no instances of that type).</summary>
    public Template?[] enemyTemplates = [];
    public int[] enemyTypeCacheCount = [];
    public clEnemyBase?[] enemyArray = [];
    public List<clSpawnRegion>? spawnRegions;
    public int ENEMY_COUNT;
    public int[] enemyTypeStartingIndexes = [];
    public int GUID_Generator;

    /// <summary>The type index of snake balls.</summary>
    public const int cSNAKE_BALL_TYPE = 2;

    public void Init()
    {
        int types = Math.Min(enemyTemplates.Length, enemyTypeCacheCount.Length);
        int size = 0;
        for (int t = 0; t < enemyTypeCacheCount.Length; t++) size += Math.Max(0, enemyTypeCacheCount[t]);
        enemyArray = new clEnemyBase?[size];
        enemyTypeStartingIndexes = new int[enemyTypeCacheCount.Length];
        int s = 0;
        for (int t = 0; t < enemyTypeCacheCount.Length; t++)
        {
            enemyTypeStartingIndexes[t] = s;
            int count = Math.Max(0, enemyTypeCacheCount[t]);
            var template = t < types ? enemyTemplates[t] : null;
            for (int k = 0; k < count; k++, s++)
            {
                if (template is null) continue;
                var go = Instantiate(template, transform);
                go.name = template.Name + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var local = cDEFAULT_ENEMY_POSITION + new Vector3(15f * t, 0f, 2f * k);
                go.transform.localPosition = local;
                var enemy = go.GetComponent<clEnemyBase>();
                if (enemy is null)
                {
                    Log.Error("ERROR: Unable to create enemy Type with index: " + t);
                    Destroy(go);
                    template = null;
                    continue;
                }
                enemyArray[s] = enemy;
                enemy.id = s;
                enemy.currentState = clEnemyBase.STATE_LIMBO;
                enemy.factoryType = t;
                enemy.defaultFactoryPosition = local;
                enemy.SetContactsEnabled(false);
            }
        }
        ENEMY_COUNT = size;
        spawnRegions = new List<clSpawnRegion>();
    }

    /// <summary>Runs every instance in play, in slot order.</summary>
    public void Process()
    {
        var arr = enemyArray;
        for (int i = 0; i < arr.Length; i++)
        {
            var e = arr[i];
            if (e is not null && e.currentState != clEnemyBase.STATE_LIMBO) e.Process();
        }
    }

    public void Finish()
    {
        for (int i = 0; i < enemyArray.Length; i++) enemyArray[i]?.Finish();
        if (spawnRegions is not null)
        {
            for (int i = 0; i < spawnRegions.Count; i++) spawnRegions[i].Finish();
            spawnRegions.Clear();
        }
        spawnRegions = null;
    }

    /// <summary>The first free slot of the type, or -1.</summary>
    public int GetEnemyOfTypeIndex(int typeIndex, bool warnOutOfCache)
    {
        if (typeIndex < 0 || typeIndex >= enemyTypeStartingIndexes.Length)
        {
            Log.Error("ERROR -> unable to get enemy type: " + typeIndex);
            Log.Break();
            return -1;
        }
        int first = enemyTypeStartingIndexes[typeIndex];
        int end = first + Math.Max(0, enemyTypeCacheCount[typeIndex]);
        for (int s = first; s < end && s < enemyArray.Length; s++)
        {
            var e = enemyArray[s];
            if (e is not null && e.isAvailable) return s;
        }
        if (warnOutOfCache) Log.Warning("WARNING: Out of enemy cache for enemy index type " + typeIndex);
        return -1;
    }

    public int GetNewGUID() => ++GUID_Generator;

    /// <summary>The active snake ball nearest ahead of a depth (z at or beyond <paramref name="playerZ"/>), or -1.</summary>
    public int GetEnemyWithNearestZ(float playerZ)
    {
        if (cSNAKE_BALL_TYPE >= enemyTypeStartingIndexes.Length) return -1;
        int first = enemyTypeStartingIndexes[cSNAKE_BALL_TYPE];
        int end = first + enemyTypeCacheCount[cSNAKE_BALL_TYPE];
        int best = -1;
        float bestDz = float.MaxValue;
        for (int s = first; s < end && s < enemyArray.Length; s++)
        {
            var e = enemyArray[s];
            if (e is null || e.currentState != 1) continue;
            float dz = e.transform.position.Z - playerZ;
            if (dz < 0f) continue;
            if (dz < bestDz) { bestDz = dz; best = s; }
        }
        return best;
    }

    /// <summary>The layers the ray search sees: the walls that block it and the enemies it looks for.</summary>
    public static int RayMask => LayerMask.GetMask(clGameDefs.cLAYERMASK_WALLS, clGameDefs.cLAYERMASK_ENEMY);

    /// <summary>Casts a fan of rays about the up axis and reports the nearest enemy hit (walls block).</summary>
    public bool RayfindNearestEnemy(ref stRayFoundNearestEnemy foundData, Vector3 initialForwardDir, int steps, Vector3 startPos, float rayDist)
    {
        foundData.enemyID = -1;
        foundData.foundDirection = Vector3.Zero;
        if (steps < 2) steps = 1;
        int enemyLayer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_ENEMY);
        int mask = RayMask;
        float nearest = float.MaxValue;
        bool found = false;
        for (int i = 0; i < steps; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (360f / steps) * i * (MathF.PI / 180f));
            var dir = Vector3.Transform(initialForwardDir, rot);
            if (!Physics.Raycast(startPos, dir, out var hit, rayDist, mask, QueryTriggerInteraction.Ignore)) continue;
            var col = hit.collider;
            if (col is null || col.gameObject.layer != enemyLayer) continue;
            var hitTransform = col.transform;
            var body = hit.rigidbody;
            var candidate = body is not null ? body.gameObject
                : hitTransform.parent is not null ? hitTransform.parent.gameObject : hitTransform.gameObject;
            var enemy = candidate.GetComponent<clEnemyBase>();
            if (enemy is null) continue;
            float d = Vector3.Distance(startPos, candidate.transform.position);
            if (!found || d < nearest)
            {
                found = true;
                nearest = d;
                foundData.enemyID = enemy.id;
                foundData.foundDirection = dir;
            }
        }
        return found;
    }

    public void RegisterSpawnRegion(clSpawnRegion spawnRegion) => (spawnRegions ??= new List<clSpawnRegion>()).Add(spawnRegion);
}
