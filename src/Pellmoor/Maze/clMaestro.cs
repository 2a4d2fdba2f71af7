using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Snake;

namespace Pellmoor.Maze;

/// <summary>
/// The level director: picks and builds the level (a hand-made piece, or start, links, hubs and end joined at
/// connectors), sets the platforms up, runs the snake pass and ball spawns in play, asks for the fade-in once
/// the level stands, and turns the player's end of level into <see cref="STATE_GAME_OVER"/>.
/// </summary>
/// <remarks>
/// Set on the template: <see cref="root"/>, the piece arrays (<see cref="prefHardcodedLevels"/>,
/// <see cref="prefStartPlatform"/>, <see cref="prefLinkPlatforms"/>, <see cref="prefHubPlatform"/>,
/// <see cref="prefEndPlatform"/>), <see cref="cycleHardcodedLevels"/> and the snake tuning values.
/// </remarks>
public sealed class clMaestro : Behaviour
{
    public const int MODE_HARDCODED_LEVELS = 0;
    public const int MODE_DYNAMIC_LEVELS = 1;
    public const int STATE_INIT = -1;
    public const int STATE_IDLE = 0;
    public const int STATE_WAIT_PLAYER_GONE = 1;
    public const int STATE_WAIT_ENEMIES_GONE = 2;
    public const int STATE_GAME_OVER = 333;

    /// <summary>Idle frames counted before the fade-in is requested.</summary>
    public const int cFADE_IN_DELAY_FRAMES = 11;

    public int cMAX_DIFFICULTY_ADJUSTMENT = 5;
    public bool DEBUG_DumpDifficultyData;
    public int DEBUG_TargetLevel = -1;
    public int DEBUG_BossLevel = -1;
    public int DEBUG_LinkPlatform = -1;
    public int DEBUG_HubPlatform = -1;
    public int currentState = STATE_INIT;
    public int levelMode;
    public bool cycleHardcodedLevels;
    public Template?[] prefHardcodedLevels = [];
    public Template?[] prefStartPlatform = [];
    public Template?[] prefHubPlatform = [];
    public Template?[] prefLinkPlatforms = [];
    public Template?[] prefEndPlatform = [];
    public Transform? currentConnector;
    public Transform? root;
    public int levelLenght;
    public clPlatformBase?[] platformsArray = [];
    public Transform? playerStartPos;
    public Transform? playerExitPos;
    public int snakeFrameRateHeadSampleTarget = 1;
    public float snakeBodyFollowInterpValue = 1f;
    public int snakeBodyRelativeIndexMultiplier = 5;
    public bool snakeBodyInterpolates = true;
    public float snakeSpeed = 30f;
    public bool flagEvaluateNewSnakeBallSpawning;
    public clEnemyFactory? enemyFactory;
    public clJumper? jumper;
    public clEnemyDispenser? enemyDispenser;
    public float elapsedTime;
    public int extraFadeInDelayFrames;
    public int currentLevel;
    public bool hasRequestedFadeIn;
    /// <summary>Seed of this level's own draws (<see cref="levelRandom"/>): drawn at <see cref="Init"/> unless <see cref="useFixedLevelSeed"/>.</summary>
    public int levelSeed;
    /// <summary>Build the level from <see cref="levelSeed"/> as set (a replay, the level checker) instead of a fresh one.</summary>
    public bool useFixedLevelSeed;
    /// <summary>The level's draws: its pieces and connectors, its prop, and in play the spawners' order and random colours.</summary>
    public clLevelRandom levelRandom = new(0);

    public static bool playerHasLostLastGame;
    public static int currentDifficultyAdjustmentLevel;

    /// <summary>Puts the class-wide counters back to their first-run values.</summary>
    public static void ResetStatic()
    {
        playerHasLostLastGame = false;
        currentDifficultyAdjustmentLevel = 0;
    }

    /// <summary>The first platform: the one that runs the snake.</summary>
    public clPlatformBase? FirstPlatform => platformsArray.Length > 0 ? platformsArray[0] : null;

    /// <summary>
    /// True when nothing is left to eat anywhere in the level: no idle ball waits on any piece, and no spawner of
    /// the first piece (the only one whose spawns are evaluated in play) has a ball left to make. A spawner on a
    /// later piece places its set-up ball and never another, so only that ball counts. On a level of one piece
    /// this is that piece's own answer.
    /// </summary>
    /// <remarks>
    /// Judged on the piece the head stands on, a level of several pieces was lost on an eaten piece while balls
    /// waited on the next ones, and never ended on a later piece whose unlimited spawners never counted as used up.
    /// </remarks>
    public bool NothingLeftToEat()
    {
        for (int p = 0; p < platformsArray.Length; p++)
        {
            var platform = platformsArray[p];
            if (platform is null) continue;
            if (p == 0) { if (!platform.NoMoreSpawnersOrIdleBalls()) return false; }
            else if (platform.HasIdleBall()) return false;
        }
        return true;
    }

    public void Init()
    {
        var engine = clGameRefs.pEngine?.pScript;
        enemyFactory = engine?.enemyFactory;
        jumper = engine?.jumper;
        enemyDispenser = engine?.enemyDispenser;

        currentLevel = clGameRefs.pProfileManager?.mGetLevel() ?? 0;
        clThemeManager.GetInstance()?.ApplyThemeModulus(currentLevel);
        if (!useFixedLevelSeed) levelSeed = (int)Rng.NextUInt();
        levelRandom = new clLevelRandom(levelSeed);

        int target;
        if (cycleHardcodedLevels)
        {
            target = prefHardcodedLevels.Length > 0 ? currentLevel % prefHardcodedLevels.Length : currentLevel;
            DEBUG_TargetLevel = target;
        }
        else target = DEBUG_TargetLevel;
        if (target == -1) target = currentLevel;
        else currentLevel = target;

        int index;
        if (target < prefHardcodedLevels.Length) index = DEBUG_BossLevel != -1 ? DEBUG_BossLevel : target;
        else if (DEBUG_BossLevel == -1)
        {
            index = -1;
            levelMode = MODE_DYNAMIC_LEVELS;
            GenerateLevelMap();
        }
        else index = DEBUG_BossLevel;

        if (index != -1)
        {
            levelMode = MODE_HARDCODED_LEVELS;
            LoadHardcodedLevelMap(index);
        }
        Log.Info("Level " + currentLevel + (levelMode == MODE_DYNAMIC_LEVELS ? " (generated)" : " (hand-made)") + ": level seed " + levelSeed);
        currentState = STATE_INIT;
    }

    public void LoadHardcodedLevelMap(int hardcodedLevelIndex)
    {
        platformsArray = new clPlatformBase?[1];
        var template = (uint)hardcodedLevelIndex < (uint)prefHardcodedLevels.Length ? prefHardcodedLevels[hardcodedLevelIndex] : null;
        if (template is null)
        {
            Log.Error("ERROR: Unable to instantiate Hardcoded level with index: " + currentLevel);
            return;
        }
        var go = Instantiate(template, Vector3.Zero, Quaternion.Identity, root);
        var platform = go.GetComponent<clPlatformBase>();
        if (platform is null)
        {
            Log.Error("ERROR: Unable to retrieve hardcoded level platform script with index: " + currentLevel);
            return;
        }
        platformsArray[0] = platform;
        platform.platformID = 0;
        playerStartPos = platform.playerStartPos;
        playerExitPos = platform.playerExitPos;
    }

    public void GenerateLevelMap()
    {
        levelLenght = currentLevel < 5 ? 3 : 5;
        platformsArray = new clPlatformBase?[levelLenght + 2];

        int startIndex = prefStartPlatform.Length > 0 ? Present(prefStartPlatform, levelRandom.Range(0, prefStartPlatform.Length)) : 0;
        var startTemplate = startIndex < prefStartPlatform.Length ? prefStartPlatform[startIndex] : null;
        if (startTemplate is null)
        {
            Log.Error("ERROR: Unable to instantiate start platform with index: " + startIndex);
            return;
        }
        var startGo = Instantiate(startTemplate, new Vector3(0f, -0.1f, 0f), Quaternion.Identity, root);
        var start = startGo.GetComponent<clPlatformBase>();
        if (start is null)
        {
            Log.Error("ERROR: Unable to retrieve start platform script with index: " + startIndex);
            return;
        }
        platformsArray[0] = start;
        start.platformID = 0;
        playerStartPos = start.playerStartPos;
        if (start.connectorExit.Length == 0)
        {
            Log.Error("ERROR: No exit connector found on start platform", start);
            return;
        }
        TakeExitConnector(start);

        for (int i = 0; i < levelLenght; i++)
        {
            bool isLink = i % 2 == 0;
            var array = isLink ? prefLinkPlatforms : prefHubPlatform;
            string arrayName = isLink ? " Link Array" : " Hub Array";
            int index;
            if (isLink)
            {
                index = DEBUG_LinkPlatform != -1 ? DEBUG_LinkPlatform : (array.Length > 0 ? Present(array, levelRandom.Range(0, array.Length)) : 0);
                if (i == levelLenght - 1 && array.Length > 0) index = 1;
            }
            else
            {
                index = DEBUG_HubPlatform != -1 ? DEBUG_HubPlatform : (array.Length > 0 ? Present(array, levelRandom.Range(0, array.Length)) : 0);
                index = Math.Clamp(index, 0, Math.Max(0, array.Length - 1));
            }
            var template = (uint)index < (uint)array.Length ? array[index] : null;
            if (template is null)
            {
                Log.Error("ERROR: Unable to generate platform with index : " + index + arrayName);
                return;
            }
            var go = Instantiate(template, Vector3.Zero, Quaternion.Identity, root);
            var piece = go.GetComponent<clPlatformBase>();
            if (piece is null)
            {
                Log.Error("ERROR: Unable to retrieve platform script with prefab index: " + index + arrayName);
                return;
            }
            if (piece.connectorEntry.Length == 0)
            {
                Log.Error("ERROR: No entry connectors found on platform");
                return;
            }
            AttachAtEntry(piece);
            if (piece.connectorExit.Length == 0)
            {
                Log.Error("ERROR: No exit connectors found on platform");
                return;
            }
            TakeExitConnector(piece);
            platformsArray[i + 1] = piece;
            piece.platformID = i + 1;
        }

        var endTemplate = prefEndPlatform.Length > 0 ? prefEndPlatform[0] : null;
        if (endTemplate is null)
        {
            Log.Error("ERROR: Unable to instantiate end platform with index: " + 0);
            return;
        }
        var endGo = Instantiate(endTemplate, Vector3.Zero, Quaternion.Identity, root);
        var end = endGo.GetComponent<clPlatformBase>();
        if (end is null)
        {
            Log.Error("ERROR: Unable to retrieve end platform script with index: " + 0);
            return;
        }
        if (end.connectorEntry.Length == 0) Log.Error("ERROR: No entry connectors found on platform");
        else AttachAtEntry(end);
        int last = platformsArray.Length - 1;
        platformsArray[last] = end;
        end.platformID = last;
        playerExitPos = end.playerExitPos;
    }

    /// <summary>
    /// A random pick that lands on a piece whose file failed to load (an empty slot: the others keep their indexes)
    /// takes the next piece there is, wrapping; with every piece present the pick is unchanged.
    /// </summary>
    private static int Present(Template?[] pieces, int drawn)
    {
        for (int k = 0; k < pieces.Length; k++)
        {
            int i = (drawn + k) % pieces.Length;
            if (pieces[i] is not null) return i;
        }
        return drawn;
    }

    /// <summary>Picks a random exit connector of the piece as the next joint and hides it.</summary>
    private void TakeExitConnector(clPlatformBase piece)
    {
        var c = piece.connectorExit[levelRandom.Range(0, piece.connectorExit.Length)];
        currentConnector = c?.transform;
        c?.SetActive(false);
    }

    /// <summary>Moves the piece so a random entry connector of it meets the current exit connector.</summary>
    private void AttachAtEntry(clPlatformBase piece)
    {
        var entry = piece.connectorEntry[levelRandom.Range(0, piece.connectorEntry.Length)];
        if (entry is null) return;
        entry.SetActive(false);
        var exit = currentConnector is not null ? currentConnector.position : Vector3.Zero;
        piece.transform.position = new Vector3(exit.X, 0.9f, exit.Z) - entry.transform.localPosition;
    }

    public void Process()
    {
        switch (currentState)
        {
            case STATE_INIT:
                elapsedTime = 0f;
                InitializePlatflorms();
                GenerateEnemiesOnLevelMap();
                currentState = STATE_IDLE;
                break;
            case STATE_IDLE:
                ProcessIdle();
                break;
            case STATE_WAIT_PLAYER_GONE:
                if (jumper is not null && jumper.currentState == clJumper.ePlayerState.DEAD) currentState = STATE_GAME_OVER;
                break;
            case STATE_WAIT_ENEMIES_GONE:
                if (enemyDispenser is not null && enemyDispenser.waveIsCleared) currentState = STATE_GAME_OVER;
                break;
        }
    }

    private void ProcessIdle()
    {
        if (jumper is not null && jumper.willDie)
        {
            enemyDispenser?.Halt();
            currentState = STATE_WAIT_PLAYER_GONE;
            return;
        }
        var first = FirstPlatform;
        if (first is not null)
        {
            first.PriorityProcessSnakeBalls();
            if (flagEvaluateNewSnakeBallSpawning && !(jumper is not null && jumper.finishedLevel))
            {
                flagEvaluateNewSnakeBallSpawning = false;
                first.EvaluateNewSnakeBallSpawning();
            }
        }
        if (!hasRequestedFadeIn)
        {
            extraFadeInDelayFrames++;
            if (extraFadeInDelayFrames >= cFADE_IN_DELAY_FRAMES)
            {
                hasRequestedFadeIn = true;
                clEngineLinks.pEventEngineReady?.Invoke();
            }
        }
    }

    public void InitializePlatflorms()
    {
        for (int i = 0; i < platformsArray.Length; i++)
        {
            var platform = platformsArray[i];
            if (platform is null) continue;
            platform.SetupPlaformsInitialization(this);
        }
        // The scenery follows the nodes as they now stand; the pieces of a generated level share one ground and frame.
        if (platformsArray.Length == 1) clMazeView.Build(platformsArray[0]);
        else clMazeView.BuildLevel(platformsArray);
    }

    public void GenerateEnemiesOnLevelMap()
    {
        for (int i = 0; i < platformsArray.Length; i++)
        {
            platformsArray[i]?.SpawnEnemies(-1);
            platformsArray[i]?.SpawnCoins();
        }
    }

    public void EventGameBegin()
    {
        if (levelMode == MODE_HARDCODED_LEVELS) FirstPlatform?.InitTutorial();
    }

    public void Finish() { }

    public void EventPlayerWin()
    {
        clEngineLinks.pNewsEndGameRun?.Invoke();
        FirstPlatform?.HideTutorial();
        playerHasLostLastGame = false;
        if (currentDifficultyAdjustmentLevel > 0) currentDifficultyAdjustmentLevel--;
        DumpDifficulty();
    }

    public void EventPlayerLost()
    {
        clEngineLinks.pNewsEndGameRun?.Invoke();
        FirstPlatform?.HideTutorial();
        playerHasLostLastGame = true;
        if (currentDifficultyAdjustmentLevel < cMAX_DIFFICULTY_ADJUSTMENT) currentDifficultyAdjustmentLevel++;
        DumpDifficulty();
    }

    private void DumpDifficulty()
    {
        if (DEBUG_DumpDifficultyData) Log.Info("Difficulty system: currentDifficultyAdjustmentLevel: " + currentDifficultyAdjustmentLevel);
    }

    public void RequestNewSnakeBallSpawning() => flagEvaluateNewSnakeBallSpawning = true;

    /// <summary>Takes a snake ball from the pool and places it on the node; null (logged) when the pool is dry.</summary>
    public clSnakeBall? PlaceSnakeBallAt(clNode theNode, clSnakeBall.eBALL_TYPE theType, bool isHead, bool isBody, int bodyOffsetIndex)
    {
        int slot = enemyDispenser?.SpawnEnemy(clEnemyFactory.cSNAKE_BALL_TYPE) ?? -1;
        var ball = slot >= 0 ? enemyFactory?.enemyArray[slot] as clSnakeBall : null;
        if (ball is null)
        {
            Log.Error("ERROR: NO snakeball cache!!! Increase on factory");
            Log.Break();
            return null;
        }
        ball.InitializeAtNode(theNode, theType, isHead, isBody, bodyOffsetIndex);
        return ball;
    }

    public void PlaceEnemyAt(Vector3 pos)
    {
        int slot = enemyDispenser?.SpawnEnemy(1) ?? -1;
        if (slot < 0) return;
        enemyFactory?.enemyArray[slot]?.StartEnemy(pos, Vector3.Zero, -1, -1);
    }

    public void NotifyPlayerIsDeadAndGone() => currentState = STATE_GAME_OVER;
    public void EventPlayerGotSnack(int amount) { }
    public void NotifyEnemyHasBeenKilled(int enemyIndex) { }
    /// <summary>A coin from the pool at <paramref name="pos"/>: thrown along <paramref name="dir"/> when arching, else resting (chests and barrels drop them).</summary>
    public void PlaceCoinAtPos(Vector3 pos, Vector3 dir, bool doArch)
    {
        int slot = enemyDispenser?.SpawnEnemy(0) ?? -1;
        if (slot < 0) return;
        enemyFactory?.enemyArray[slot]?.StartEnemy(pos, dir, doArch ? 0 : -1, 0);
    }
    public void PlaceItemAt(Vector3 pos) { }
    public void GenerateProps() { }
}
