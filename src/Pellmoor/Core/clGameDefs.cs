/*
 * Gives the rest of the game one shared vocabulary of numbers and strings, and keeps no state of
 * its own. The const values are copied into the calling code at compile time, so a separately
 * built assembly keeps the old value until it is rebuilt; the three address properties instead
 * read clSettings.Current at each access. Names become engine objects elsewhere:
 * clGameLayers.Define turns the layer names into layer numbers, and clPlaySession hands the effect
 * names to clParticleSpawner and the game music id to the sound manager. The nested struct ties an
 * element id to its name and template path.
 */
namespace Pellmoor.Core;

/// <summary>
/// Constants shared by the whole game: identity, virtual screen, element ids, tags, layer names, template
/// paths, music, sounds and particles. The store and social addresses come from the settings file
/// (<see cref="clSettings"/>), so they are read-only properties rather than constants.
/// </summary>
public static class clGameDefs
{
    // ---- Application and screen
    public const int cAPP_ID = 64;
    /// <summary>
    /// Joined into cAPP_COPYRIGHT at compile time, so that text ends in "(1.0)" and follows a
    /// change made here. It has to stay a const, because a const string can only be built from
    /// other constants.
    /// </summary>
    public const string cVERSION = "1.0";
    public const string cAPP_NAME = "Pellmoor";
    /// <summary>Shown on the options screen; ends with the version in parentheses.</summary>
    public const string cAPP_COPYRIGHT = "Copyright 2025 Pellmoor. All rights reserved. (" + cVERSION + ")";
    /// <summary>
    /// Width and height describe a portrait area whose exact ratio is 768 / 1024 = 0.75.
    /// </summary>
    public const int cSCREEN_VIRTUAL_WIDTH = 768;
    public const int cSCREEN_VIRTUAL_HEIGHT = 1024;
    /// <summary>
    /// Slightly below the 0.75 of the virtual screen: 1024 * 0.7496617 is about 767.65, not 768.
    /// The two are therefore not interchangeable in an exact comparison.
    /// </summary>
    public const float cASPECT_RATIO = 0.7496617f;
    public const int cTARGET_FRAME_RATE = 60;
    /// <summary>
    /// clGameData.mReset writes this into pGame.pSpeed. Until that runs the speed is 0, because
    /// clGameData.ResetStatic only zeroes the run state.
    /// </summary>
    public const float cGAME_SPEED_DEFAULT = 6.0f;
    public const int cNUMBER_PRODUCTS = 25;
    /// <summary>The studio's social-media page (settings file).</summary>
    public static string cTARNLOCK_TWITTER_PAGE => clSettings.Current.pSocialPage;
    /// <summary>The game's page in the iOS store (settings file).</summary>
    public static string cRATE_APP_URL_IOS => clSettings.Current.pRateAppUrlIos;
    /// <summary>The game's page in the Android store: "market://details?id=" + the package name of the settings file.</summary>
    public static string cRATE_APP_URL_ADR => clSettings.Current.pRateAppUrlAndroid;

    // ---- Game element ids
    public const int cGAME_ELEMENT_NULL = -1;
    /// <summary>
    /// The player's id is 0, which is also the default of an int, so a field nobody has set reads
    /// as the player. "No element" has to be written explicitly as -1.
    /// </summary>
    public const int cGAME_ELEMENT_PLAYER = 0;
    public const int cGAME_ELEMENT_PLATFORM = 1;
    public const int cGAME_ELEMENT_ITEM = 2;
    public const int cGAME_ELEMENT_BARRIER = 3;
    public const int cGAME_ELEMENT_HAZARD = 4;
    public const int cGAME_ELEMENT_ENEMY = 5;
    public const int cGAME_ELEMENT_PROP = 6;
    /// <summary>
    /// Ids jump from 6 to 100 here, so they cannot serve as indexes into a table sized by the
    /// number of element kinds.
    /// </summary>
    public const int cGAME_ELEMENT_PROJECTILE = 100;
    public const int cGAME_ELEMENT_PARTICLE = 101;

    // ---- Object tags
    public const string cTAG_PLAYER = "Player";
    public const string cTAG_PLATFORM = "Platform";
    public const string cTAG_ITEM = "Item";
    public const string cTAG_BARRIER = "Barrier";
    public const string cTAG_HAZARD = "Hazard";
    public const string cTAG_ENEMY = "Enemy";
    public const string cTAG_PROP = "Prop";
    public const string cTAG_PROJECTILE = "Projectile";
    public const string cTAG_CAMERA = "MainCamera";

    // ---- Layer names (turned into layer numbers by name at run time)
    public const string cLAYERMASK_MENU_CAMERA = "MenuCamera";
    /// <summary>
    /// The layer number comes from the name's position in clGameLayers.cNAMES, counted from 8: this
    /// one is at index 1 and becomes layer 9. A name added here gets no number from Define until it
    /// is listed there too, and inserting it mid-list moves every later layer up by one.
    /// </summary>
    public const string cLAYERMASK_PLAYER = "Player";
    public const string cLAYERMASK_COLLISION = "Collision";
    public const string cLAYERMASK_GROUND = "Ground";
    public const string cLAYERMASK_SWIPE_CONTROL = "SwipeControl";
    public const string cLAYERMASK_CURVES = "Curves";
    public const string cLAYERMASK_BRIDGE_TRIGGER = "BridgeTrigger";
    public const string cLAYERMASK_MARKER = "Marker";
    public const string CLAYERMASK_PLATFORM_VISUAL = "PlatformVisual";
    /// <summary>
    /// The layer is registered as "PlayerWalls", so a lookup by text needs that string and not the
    /// constant's shorter name.
    /// </summary>
    public const string cLAYERMASK_WALLS = "PlayerWalls";
    public const string cLAYERMASK_ENEMY = "Enemy";
    public const string cLAYERMASK_BULLET = "Bullet";
    public const string cLAYERMASK_KEY = "Key";
    public const string cLAYERMASK_PICKUP = "Pickup";
    public const string cLAYERMASK_PICKUP_SOLID = "PickupSolid";
    public const string cLAYERMASK_PLAYER_TRIGGER = "PlayerTrigger";
    public const string cLAYERMASK_ENEMY_BULLET = "EnemyBullet";

    // ---- Resource paths and names of object templates (a template is loaded by path + name)
    public const string cPREFAB_PLAYFIELD_PATH = "Playfield";
    public const string cPREFAB_PLAYFIELD_NAME = "Playfield";
    /// <summary>
    /// Already a whole path including the template's name, unlike the folder prefixes below.
    /// </summary>
    public const string cPREFAB_MENU_MAIN = "Menus/MenuMain";
    public const string cPREFAB_MENU_PAUSED = "Menus/MenuPaused";
    /// <summary>
    /// Ends in a slash so that a name can be appended directly: "Managers/" + "SoundManager" gives
    /// "Managers/SoundManager".
    /// </summary>
    public const string cPREFAB_MANAGER_PATH = "Managers/";
    public const string cPREFAB_GAME_PATH = "Game/";
    public const string cPREFAB_GAME_PLAYERS_PATH = "Game/Players/";
    public const string cPREFAB_SHOP_PLAYERS_PATH = "Game/Shop/";
    public const string cPREFAB_MANAGER_PROFILE_NAME = "ProfileManager";
    public const string cPREFAB_MANAGER_ASSET_NAME = "AssetManager";
    public const string cPREFAB_MANAGER_PATTERN_NAME = "PatternManager";
    public const string cPREFAB_MANAGER_SCENE_NAME = "SceneManager";
    public const string cPREFAB_MANAGER_GAME_NAME = "GameManager";
    public const string cPREFAB_MANAGER_SOUND_NAME = "SoundManager";
    public const string cPREFAB_MANAGER_AD_NAME = "AdManager";
    public const string cPREFAB_MANAGER_NEWS_NAME = "NewsManager";
    public const string cPREFAB_HUD_NAME = "HUD";
    public const string cPREFAB_ENGINE_NAME = "Engine";
    public const string cPREFAB_PLAYER_NAME = "Player";
    public const string cPREFAB_DISPENSER_NAME = "Dispenser";
    public const string cPREFAB_TUTORIAL_NAME = "Tutorial";

    // ---- Music ids and track names
    public const int cMUSIC_DEFAULT = 0;
    public const int cMUSIC_GAME = 1;
    /// <summary>
    /// The two leading digits of each track name match its music id: 00 for cMUSIC_DEFAULT, 01 for
    /// cMUSIC_GAME.
    /// </summary>
    public const string cMUSIC_NAME_DEFAULT = "00_Default";
    public const string cMUSIC_NAME_GAME = "01_Game";

    // ---- Sound effect ids (indexes into the sound manager's effect table)
    public const int cSOUND_CLICK_TAP = 0;
    /// <summary>
    /// The effect ids run from 0 to 20 without a gap. Since they are table positions, renumbering
    /// or inserting one in the middle makes the later ids pick other sounds unless the table moves
    /// with them.
    /// </summary>
    public const int cSOUND_HAPTIC_DBG_L = 1;
    public const int cSOUND_HAPTIC_DBG_M = 2;
    public const int cSOUND_HAPTIC_DBG_H = 3;
    public const int cSOUND_COIN = 4;
    public const int cSOUND_UPGRADE_SKILL = 5;
    public const int cSOUND_WOOD_DESTROYED = 6;
    public const int cSOUND_HEALTH = 7;
    public const int cSOUND_PLAYER_HIT = 8;
    public const int cSOUND_COLLECT = 9;
    public const int cSOUND_CHEST = 10;
    public const int cSOUND_KILL_LEVEL_CHANGE = 11;
    public const int cSOUND_LOCKED_DOOR = 12;
    public const int cSOUND_USE_KEY = 13;
    public const int cSOUND_OPEN_DOOR = 14;
    public const int cSOUND_COIN_DROP = 15;
    public const int cSOUND_EVIL_TUNE = 16;
    public const int cSOUND_ENEMY_DIES = 17;
    public const int cSOUND_ENEMY_HIT = 18;
    public const int cSOUND_KILL_RANK_RESULT = 19;
    public const int cSOUND_RUN_DOWN_STAIRS = 20;

    // ---- Particle effect names (templates at cPREFAB_PARTICLE_PATH + name)
    public const string cPREFAB_PARTICLE_PATH = "Particles/PAR_";
    /// <summary>
    /// The prefix ends inside the file name, not at a folder: "Particles/PAR_" + "Flash" gives
    /// "Particles/PAR_Flash".
    /// </summary>
    public const string cPARTICLE_NULL = "";
    public const string cPARTICLE_ENEMY_A_EXPLODE_LV1 = "EnemyAExplodeLv1";
    public const string cPARTICLE_ENEMY_A_EXPLODE_LV2 = "EnemyAExplodeLv2";
    public const string cPARTICLE_ENEMY_E_EXPLODE_LV1 = "EnemyEExplodeLv1";
    public const string cPARTICLE_PLAYER_EXPLODE = "PlayerExplode";
    public const string cPARTICLE_SCREEN_FLASH = "Flash";
    public const string cPARTICLE_BULLET_HIT = "BulletHit";
    public const string cPARTICLE_ENEMY_BULLET_HIT = "EnemyBulletHit";
    public const string cPARTICLE_INVENTORY_SLOT_FLASH = "InventorySlotFlash";
    public const string cPARTICLE_COLLECT_COIN = "CollectCoin";
    public const string cPARTICLE_BARREL_EXPLODE = "BarrelExplode";
    public const string cPARTICLE_OPEN_CHEST = "OpenChest";
    public const string cPARTICLE_OPEN_DOOR = "OpenDoor";
    public const string cPARTICLE_KILL_LEVEL_EXPLOSION = "PlayerKillLevelExplosion";
    public const string cPARTICLE_BECOME_LEADER = "BecomeLeader";
    public const string cPARTICLE_GROUND_SMASH = "GroundSmash";
    public const string cPARTICLE_CONFETTI_CELEBRATION = "ConfettiCelebration";
    /// <summary>
    /// Templates are found by the string, which is spelled "Explode", while code must use the
    /// constant's own spelling. clPlaySession prewarms the five snake colours through its
    /// cPLAY_EFFECTS list; a new colour has to be added there as well, or its first burst is not
    /// built with the level.
    /// </summary>
    public const string cPARTICLE_SNAKE_EXPOLDE_BLUE = "SnakeExplodeBlue";
    public const string cPARTICLE_SNAKE_EXPOLDE_GREEN = "SnakeExplodeGreen";
    public const string cPARTICLE_SNAKE_EXPOLDE_RED = "SnakeExplodeRed";
    public const string cPARTICLE_SNAKE_EXPOLDE_PINK = "SnakeExplodePink";
    public const string cPARTICLE_SNAKE_EXPOLDE_YELLOW = "SnakeExplodeYellow";

    /// <summary>Describes one kind of game element (id, name, template path).</summary>
    public struct stElementDef
    {
        /// <summary>
        /// A default stElementDef skips the constructor: its id is then 0, the same as
        /// cGAME_ELEMENT_PLAYER, and both strings are null.
        /// </summary>
        public int pID;
        public string pName;
        public string pAssetPath;

        /// <summary>
        /// Stores the three values unchecked, so the caller answers for a known id and a loadable
        /// path.
        /// </summary>
        public stElementDef(int aID, string aName, string aAssetPath)
        {
            pID = aID;
            pName = aName;
            pAssetPath = aAssetPath;
        }
    }
}
