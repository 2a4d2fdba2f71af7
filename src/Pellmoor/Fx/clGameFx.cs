using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;

namespace Pellmoor.Fx;

/// <summary>
/// The small effect services of play: a rate-limited screen flash, sound effects that may not repeat within
/// a cool-down (a shower of coins would otherwise stack dozens of the same clip), and haptic rolls.
/// One instance per scene; the class-wide operations act on it.
/// </summary>
public sealed class clGameFx : Behaviour
{
    public const int cMANAGED_SOUND_COIN = 0;
    public const int cMANAGED_SOUND_COIN_DROP = 1;
    public const int cMANAGED_SOUND_ENEMY_HIT = 2;
    public const int cMANAGED_SOUND_ENEMY_DIES = 3;
    public const int cMANAGED_SOUND_WOOD_DESTROYED = 4;

    /// <summary>Seconds between two screen flashes.</summary>
    public const float cSCREEN_FLASH_COOLDOWN = 0.15f;

    public enum eHapticRollMode
    {
        DISABLED = -1,
        ENDLESS = 0,
        TARGET_COUNT = 1,
    }

    public struct stManagedSound
    {
        /// <summary>Sound id played through the sound manager.</summary>
        public int soundID;
        /// <summary>Minimum seconds between two plays.</summary>
        public float timeCap;
        /// <summary>Remaining cool-down.</summary>
        public float elapsedTime;

        public stManagedSound(int soundID, float timeCap)
        {
            this.soundID = soundID;
            this.timeCap = timeCap;
            elapsedTime = 0f;
        }
    }

    public static clGameFx? instance;

    /// <summary>Class-wide, so the cool-downs carry over when the effect object is rebuilt with a level.</summary>
    public static stManagedSound[] managedSoundsArray = DefaultManagedSounds();

    public eHapticRollMode hapticRollMode = eHapticRollMode.DISABLED;
    public float hapticRollElapsedTime;
    public float hapticRollTargetTime;
    public int hapticRollCounter;
    public int hapticRollTargetCount;
    public bool hapticWithSound;
    public clIOSTools.ImpactFeedback hapticRollIntensity;
    public float screenFlashElapsedTime;
    public static bool screenFlashRequest;

    private static stManagedSound[] DefaultManagedSounds() =>
    [
        new(clGameDefs.cSOUND_COIN, 0.1f),
        new(clGameDefs.cSOUND_COIN_DROP, 0.1f),
        new(clGameDefs.cSOUND_ENEMY_HIT, 0.032f),
        new(clGameDefs.cSOUND_ENEMY_DIES, 0.1f),
        new(clGameDefs.cSOUND_WOOD_DESTROYED, 0.1f),
    ];

    /// <summary>Back to a fresh run: no instance, no pending flash, every sound cool-down cleared.</summary>
    public static void ResetStatic()
    {
        instance = null;
        screenFlashRequest = false;
        managedSoundsArray = DefaultManagedSounds();
    }

    protected override void Awake()
    {
        instance = this;
        hapticRollMode = eHapticRollMode.DISABLED;
        screenFlashElapsedTime = 0f;
        screenFlashRequest = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (screenFlashElapsedTime > 0f)
        {
            screenFlashElapsedTime -= dt;
        }
        else if (screenFlashRequest)
        {
            screenFlashRequest = false;
            mFireParticle(clGameDefs.cPARTICLE_SCREEN_FLASH, Vector3.Zero);
            screenFlashElapsedTime = cSCREEN_FLASH_COOLDOWN;
        }

        var sounds = managedSoundsArray;
        for (int i = 0; i < sounds.Length; i++)
            if (sounds[i].elapsedTime > 0f) sounds[i].elapsedTime -= dt;

        ProcessHapticRoll(dt);
    }

    // ---- Screen flash

    /// <summary>Asks for a flash; requests during the cool-down are merged and served when it ends.</summary>
    public static void ScreenFlash() => screenFlashRequest = true;

    // ---- Haptic rolls

    /// <summary>Records a roll of pulses <paramref name="interval"/> seconds apart (endless, or <paramref name="theCount"/> of them).</summary>
    public static void StartHapticRoll(eHapticRollMode mode, float interval, int theCount, clIOSTools.ImpactFeedback theIntensity, bool withSound)
    {
        var fx = instance;
        if (fx is null) return;
        fx.hapticRollMode = mode;
        fx.hapticRollTargetTime = interval;
        fx.hapticRollTargetCount = theCount;
        fx.hapticRollIntensity = theIntensity;
        fx.hapticWithSound = withSound;
        fx.hapticRollElapsedTime = 0f;
        fx.hapticRollCounter = 0;
    }

    public static void StopHapticRoll()
    {
        if (instance is not null) instance.hapticRollMode = eHapticRollMode.DISABLED;
    }

    public static void ChangeHapticRollIntensity(clIOSTools.ImpactFeedback theIntensity)
    {
        if (instance is not null) instance.hapticRollIntensity = theIntensity;
    }

    /// <summary>Kept for the templates' controls; pulses make their sound through the roll itself.</summary>
    public void HapticSound(clIOSTools.ImpactFeedback feedback) { }

    /// <summary>
    /// Paces the recorded roll: one impact every interval, stopping after the target count. On this platform
    /// the impact itself does nothing, but the timing is kept so a device with haptics gets the intended feel.
    /// </summary>
    private void ProcessHapticRoll(float dt)
    {
        if (hapticRollMode == eHapticRollMode.DISABLED) return;
        hapticRollElapsedTime += dt;
        if (hapticRollElapsedTime < hapticRollTargetTime) return;
        hapticRollElapsedTime = 0f;
        hapticRollCounter++;
        clIOSTools.Impact(hapticRollIntensity);
        if (hapticWithSound)
            clGameRefs.pSoundManager?.mPlaySound(clGameDefs.cSOUND_HAPTIC_DBG_L + (int)hapticRollIntensity);
        if (hapticRollMode == eHapticRollMode.TARGET_COUNT && hapticRollCounter >= hapticRollTargetCount)
            hapticRollMode = eHapticRollMode.DISABLED;
    }

    // ---- Managed sounds

    public static void PlayManagedSound(int managedSoundID) => PlayManagedSound(managedSoundID, false, 1f);

    public static void PlayManagedSound(int managedSoundID, float pitch) => PlayManagedSound(managedSoundID, true, pitch);

    private static void PlayManagedSound(int managedSoundID, bool withPitch, float pitch)
    {
        var sounds = managedSoundsArray;
        if ((uint)managedSoundID >= (uint)sounds.Length)
        {
            Log.Error("ERROR: Attempt to play invalid managed sound. Have you supplied a clgameDefs const by mistake? value:" + managedSoundID);
            return;
        }
        ref var entry = ref sounds[managedSoundID];
        if (entry.elapsedTime > 0f) return;
        var sm = clGameRefs.pSoundManager;
        if (sm is not null)
        {
            if (withPitch) sm.mPlaySound(entry.soundID, false, pitch);
            else sm.mPlaySound(entry.soundID);
        }
        entry.elapsedTime = entry.timeCap;
    }

    // ---- Particles

    /// <summary>Spawns the effect "Particles/PAR_" + <paramref name="aParticle"/> under the engine object at a world position,
    /// so it goes away with the level.</summary>
    public GameObject? mFireParticle(string aParticle, Vector3 aPosition) =>
        clParticleSpawner.FireWorld(aParticle, aPosition, clGameRefs.pEngine?.pTransform);
}
