using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Elements;

/// <summary>
/// The one gate through which pooled instances enter play, and the count of those in play. The wave modes
/// (patterns and sequences) extend this class in their own file.
/// </summary>
public sealed partial class clEnemyDispenser : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_ACTIVE = 1;
    public const int STATE_GAME_OVER = 2;
    public const int STATE_WAVE_HALT = 3;

    public const int MODE_PATTERN = 0;
    public const int MODE_TUTORIAL = 2;
    public const int MODE_SEQUENCE = 3;

    public int enemyCount;
    public int currentState;
    public int mode = -1;
    public bool waveIsCleared;
    public clEnemyFactory? enemyFactory;
    public clMaestro? maestro;

    /// <summary>Coin interlude target; dormant at this value.</summary>
    public static int coinPatternTarget = 99999;

    public static void ResetStatic() => coinPatternTarget = 99999;
    public bool dumpPatternDebugData;
    public int testPatternIndex = -1;
    public int DEBUG_START_AT_PATTERN;
    public bool warnTestingPatternOnce = true;

    public void Init()
    {
        currentState = STATE_IDLE;
        var engine = clGameRefs.pEngine?.pScript;
        enemyFactory = engine?.enemyFactory;
        maestro = engine?.maestro;
        enemyCount = 0;
        coinPatternTarget = 99999;
    }

    public void Process()
    {
        if (currentState == STATE_WAVE_HALT && enemyCount == 0) waveIsCleared = true;
    }

    /// <summary>Hands out a free instance of the type (its <c>Init</c> runs) and counts it; -1 when none is free.</summary>
    public int SpawnEnemy(int requestedType)
    {
        var factory = enemyFactory;
        if (factory is null) return -1;
        int slot = factory.GetEnemyOfTypeIndex(requestedType, false);
        if (slot == -1) return -1;
        var e = factory.enemyArray[slot];
        if (e is null) return -1;
        e.Init();
        enemyCount++;
        return slot;
    }

    public void NotifyEnemyHasBeenKilled(int enemyIndex)
    {
        enemyCount--;
        if (enemyCount < 0) Log.Info("Enemy count went bellow zero with enemy index " + enemyIndex);
    }

    public void Halt() => currentState = STATE_WAVE_HALT;

    public void Finish() => currentState = STATE_GAME_OVER;

    /// <summary>End of run: every instance still in play takes its exit step.</summary>
    public void SendEnemiesUnder()
    {
        var arr = enemyFactory?.enemyArray;
        if (arr is null) return;
        for (int i = 0; i < arr.Length; i++)
        {
            var e = arr[i];
            if (e is not null && !e.isAvailable) e.GoUnder();
        }
    }

    /// <summary>No hostile spawn is ever chosen.</summary>
    public int EvaluateHostileSpawn(int paramA, int paramB) => -1;
}
