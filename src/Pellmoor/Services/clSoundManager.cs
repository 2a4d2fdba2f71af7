using System.Collections;
using Pellmoor.Engine;
using Pellmoor.Util;
using static Pellmoor.Services.clSoundManagerDefs;

namespace Pellmoor.Services;

/// <summary>
/// Plays the music and the sound effects on the audio sources of its object: the first source is the music
/// channel, the others are effect channels handed out to whichever play asks first. Keeps the music and
/// sound switches in "sound.dat" (one byte each) and fades single channels with routines that step over
/// several frames.
/// </summary>
public sealed class clSoundManager : Behaviour
{
    public const int cLOAD_AUDIO_STEP_COUNT = 3;
    /// <summary>Content folders the clips come from; files sort by name into the id order of the game's constants.</summary>
    public const string cMUSIC_FOLDER = "Musics";
    public const string cSOUND_FOLDER = "Sounds";
    public const int cMUSIC_CHANNEL = 0;
    private const string cLOG_NEED_MORE_SOURCES = "SoundManager: Need More AudioSource!!!";

    public enum enFade { Null = 0, In = 1, Out = 2 }

    /// <summary>One channel of the pool.</summary>
    public struct stAudioSource
    {
        /// <summary>Play id of what the channel plays; -1 when nothing was handed out or it was stopped.</summary>
        public int pID;
        /// <summary>Paused by this manager and waiting to be resumed by it.</summary>
        public bool pPaused;
        public AudioSource pSource;
        public enFade pFade;
    }

    public int pSoundID;
    public string pFilePath = "";
    public stCapabilities pCapabilities = new(true, 1f);
    public stAudioSource[] pAudio = [];
    public AudioClip[] pMusicList = [];
    public AudioClip[] pSoundList = [];
    public int pLoadStep;
    public bool pPaused;

    protected override void Awake()
    {
        var sources = gameObject.GetComponents<AudioSource>();
        pAudio = new stAudioSource[sources.Length];
        for (int i = 0; i < sources.Length; i++)
            pAudio[i] = new stAudioSource { pID = -1, pPaused = false, pSource = sources[i], pFade = enFade.Null };
        if (sources.Length == 0) Log.Error("ERROR: clSoundManager: the object carries no audio source", this);
        pFilePath = clAuxFunctions.mGetApplicationSavePath() + cSOUND_DATA_FILENAME;
        pCapabilities = new stCapabilities(true, 1f);
    }

    // ---- Set-up and persistence

    /// <summary>One loading step per call (music clips, sound clips, switches); true once all three are done.</summary>
    public bool mLoadAudio()
    {
        switch (pLoadStep)
        {
            case 0:
                pMusicList = AudioClips.LoadFolder(Path.Combine(Application.contentPath, cMUSIC_FOLDER));
                pLoadStep++;
                break;
            case 1:
                pSoundList = AudioClips.LoadFolder(Path.Combine(Application.contentPath, cSOUND_FOLDER));
                pLoadStep++;
                break;
            case 2:
                mInitiate();
                pLoadStep++;
                break;
        }
        return pLoadStep >= cLOAD_AUDIO_STEP_COUNT;
    }

    /// <summary>Reads the switches if they were ever saved, otherwise writes the current ones.</summary>
    public void mInitiate()
    {
        var slot = Slot;
        slot.RemoveLeftover();
        if (slot.Exists) mLoadData();
        else mSaveData();
    }

    // Follows pFilePath, which callers may point elsewhere.
    private SaveSlot Slot => _slot is not null && _slot.Path == pFilePath ? _slot : (_slot = new SaveSlot(pFilePath));
    private SaveSlot? _slot;

    /// <summary>Reads the two switches; a switch read before a failure keeps the file's value.</summary>
    public bool mLoadData()
    {
        var slot = Slot;
        if (slot.Read(2, out byte[] bytes, out string error) != SaveReadResult.Read)
        {
            Log.Error("clSoundManager::mLoadData -> Exception: " + error, this);
            return false;
        }
        if (bytes.Length > 0) pCapabilities.pMusic.pCanPlay = bytes[0] != 0;
        if (bytes.Length > 1) pCapabilities.pSound.pCanPlay = bytes[1] != 0;
        if (bytes.Length == 2) return true;
        Log.Error("clSoundManager::mLoadData -> Exception: " + slot.Named($"Unable to read beyond the end of the stream ({bytes.Length} of 2 bytes)."), this);
        return false;
    }

    /// <summary>
    /// Replaces "sound.dat" with the two switches; a failed write leaves the previous file as it was and is
    /// logged once until a save succeeds again. Nothing is written when saving is off or the file is kept.
    /// </summary>
    public bool mSaveData()
    {
        ReadOnlySpan<byte> bytes = [pCapabilities.pMusic.pCanPlay ? (byte)1 : (byte)0, pCapabilities.pSound.pCanPlay ? (byte)1 : (byte)0];
        if (Slot.Write(bytes, out string? error)) return true;
        if (error is not null) Log.Error("clSoundManager::mSaveData -> Exception: " + error, this);
        return false;
    }

    public void mSetCapabilities(bool aCanPlayMusic, bool aCanPlaySound, bool aSaveData)
    {
        pCapabilities.pMusic.pCanPlay = aCanPlayMusic;
        pCapabilities.pSound.pCanPlay = aCanPlaySound;
        if (aSaveData) mSaveData();
    }

    public void mSetMusicCapabilities(bool aSaveData) => mSetMusicCapabilities(!pCapabilities.pMusic.pCanPlay, aSaveData);

    public void mSetSoundCapabilities(bool aSaveData) => mSetSoundCapabilities(!pCapabilities.pSound.pCanPlay, aSaveData);

    public void mSetMusicCapabilities(bool aCanPlayMusic, bool aSaveData)
    {
        pCapabilities.pMusic.pCanPlay = aCanPlayMusic;
        if (aSaveData) mSaveData();
    }

    public void mSetSoundCapabilities(bool aCanPlaySound, bool aSaveData)
    {
        pCapabilities.pSound.pCanPlay = aCanPlaySound;
        if (aSaveData) mSaveData();
    }

    public bool mGetMusicCapabilities() => pCapabilities.pMusic.pCanPlay;
    public bool mGetSoundCapabilities() => pCapabilities.pSound.pCanPlay;

    // ---- Music (channel 0)

    private bool HasMusicChannel => pAudio.Length > cMUSIC_CHANNEL;

    /// <summary>The music channel's source when it holds a clip.</summary>
    private AudioSource? MusicWithClip =>
        HasMusicChannel && pAudio[cMUSIC_CHANNEL].pSource.clip is not null ? pAudio[cMUSIC_CHANNEL].pSource : null;

    public void mPlayMusic(int aIdx, bool aLoop, int aTimeSamples)
    {
        if (aIdx < 0 || !pCapabilities.pMusic.pCanPlay || aIdx >= pMusicList.Length || !HasMusicChannel) return;
        ref var ch = ref pAudio[cMUSIC_CHANNEL];
        var src = ch.pSource;
        // Stopped even when merely paused: a held track would otherwise continue where it was.
        src.Stop();
        ch.pPaused = false;
        src.clip = pMusicList[aIdx];
        src.loop = aLoop;
        src.volume = pCapabilities.pMusic.pVolume;
        src.timeSamples = aTimeSamples;
        src.Play();
        if (pPaused)
        {
            // Marked as ours, so resuming the manager resumes it.
            ch.pPaused = true;
            src.Pause();
        }
    }

    public void mPlayMusic(string aName, bool aLoop, int aTimeSamples) => mPlayMusic(mGetMusicIndexByName(aName), aLoop, aTimeSamples);

    public void mStopMusic()
    {
        if (MusicWithClip is not null) StopChannel(cMUSIC_CHANNEL);
    }

    public void mStopMusic(string aName)
    {
        var src = MusicWithClip;
        if (src is null || !string.Equals(src.clip!.name, aName, StringComparison.Ordinal)) return;
        StopChannel(cMUSIC_CHANNEL);
    }

    public void mPauseMusic(bool aPause)
    {
        var src = MusicWithClip;
        if (src is not null) mPauseMusic(src.clip!.name, aPause);
    }

    public void mPauseMusic(string aName, bool aPause)
    {
        var src = MusicWithClip;
        if (src is null || !string.Equals(src.clip!.name, aName, StringComparison.Ordinal)) return;
        PauseChannel(cMUSIC_CHANNEL, aPause);
    }

    /// <summary>Stores the music volume and applies it to the music channel.</summary>
    public void mSetMusicVolume(float aVolume)
    {
        pCapabilities.pMusic.pVolume = ClampVolume(aVolume);
        if (HasMusicChannel) pAudio[cMUSIC_CHANNEL].pSource.volume = pCapabilities.pMusic.pVolume;
    }

    /// <summary>Sets one channel's volume; nothing is stored.</summary>
    public void mSetMusicVolume(int aIdx, float aVolume)
    {
        if ((uint)aIdx >= (uint)pAudio.Length)
        {
            Log.Warning("WARNING: clSoundManager::mSetMusicVolume -> no channel " + aIdx, this);
            return;
        }
        pAudio[aIdx].pSource.volume = aVolume;
    }

    public float mGetMusicVolume() => MusicWithClip?.volume ?? 0f;

    public void mSetPitchMusic(float aValue)
    {
        var src = MusicWithClip;
        if (src is not null && src.isPlaying) src.pitch = aValue;
    }

    public float mGetMusicPlayingTime()
    {
        var src = MusicWithClip;
        return src is not null && src.isPlaying ? src.time : 0f;
    }

    public bool mIsMusicPlaying() => MusicWithClip is { isPlaying: true };

    public bool mIsMusicPlaying(string aName)
    {
        var src = MusicWithClip;
        return src is not null && src.isPlaying && string.Equals(src.clip!.name, aName, StringComparison.Ordinal);
    }

    public int mGetMusicIndexByName(string aName) => IndexByName(pMusicList, aName);

    // ---- Sound effects (channels 1 to N-1)

    /// <summary>
    /// Plays sound <paramref name="aIdx"/> on the first free effect channel and returns its play id, or -1
    /// when the index is invalid, sounds are off or every channel is busy. A delayed play starts no fade.
    /// </summary>
    public int mPlaySound(int aIdx, bool aLoop, float aDelay, float aVolume, float aPitch, enFade aFade, float aFadeFrequency, float aFadeAmount)
    {
        if (aIdx < 0 || !pCapabilities.pSound.pCanPlay || aIdx >= pSoundList.Length) return -1;
        int c = FreeSoundChannel();
        if (c < 0)
        {
            Log.Warning(cLOG_NEED_MORE_SOURCES, this);
            return -1;
        }
        ref var ch = ref pAudio[c];
        ch.pID = ++pSoundID;
        ch.pPaused = false;
        var src = ch.pSource;
        // A channel held by a pause counts as free; its old clip must not resume under the new one.
        src.Stop();
        src.clip = pSoundList[aIdx];
        src.loop = aLoop;
        src.volume = aVolume;
        src.pitch = aPitch;
        if (aDelay > 0f)
        {
            src.PlayDelayed(aDelay);
        }
        else
        {
            src.Play();
            if (aFade == enFade.Out) StartFade(c, enFade.Out, aFadeFrequency, aFadeAmount);
            else if (aFade == enFade.In) StartFade(c, enFade.In, aFadeFrequency, aFadeAmount);
        }
        return ch.pID;
    }

    public int mPlaySound(int aIdx) =>
        mPlaySound(aIdx, false, 0f, pCapabilities.pSound.pVolume, 1f, enFade.Null, 0f, 0f);

    public int mPlaySound(int aIdx, bool aLoop) =>
        mPlaySound(aIdx, aLoop, 0f, pCapabilities.pSound.pVolume, 1f, enFade.Null, 0f, 0f);

    public int mPlaySound(int aIdx, bool aLoop, float aPitch) =>
        mPlaySound(aIdx, aLoop, 0f, pCapabilities.pSound.pVolume, aPitch, enFade.Null, 0f, 0f);

    public int mPlaySound(int aIdx, float aDelay) =>
        mPlaySound(aIdx, false, aDelay, pCapabilities.pSound.pVolume, 1f, enFade.Null, 0f, 0f);

    /// <summary><paramref name="aVolume"/> is a percentage (0..100) of the sound volume.</summary>
    public int mPlaySound(int aIdx, float aDelay, float aVolume) =>
        mPlaySound(aIdx, false, aDelay, PercentOfSoundVolume(aVolume), 1f, enFade.Null, 0f, 0f);

    public int mPlaySound(string aName) =>
        mPlaySound(mGetSoundIndexByName(aName), false, 0f, pCapabilities.pSound.pVolume, 1f, enFade.Null, 0f, 0f);

    public void mPlaySound(int aIdx, bool aLoop, out int aSoundID) =>
        aSoundID = mPlaySound(aIdx, aLoop, 0f, pCapabilities.pSound.pVolume, 1f, enFade.Null, 0f, 0f);

    /// <summary><paramref name="aVolume"/> is the channel volume (0..1), not scaled by the sound volume.</summary>
    public int mPlaySound(int aIdx, bool aLoop, float aVolume, enFade aFade, float aFadeFrequency, float aFadeAmount) =>
        mPlaySound(aIdx, aLoop, 0f, aVolume, 1f, aFade, aFadeFrequency, aFadeAmount);

    /// <summary>
    /// Repeat guard: skips the play (returns -1) while the same sound, started less than
    /// <paramref name="aUniqueAmount"/> seconds ago, plays at least as loud. <paramref name="aVolume"/> is a
    /// percentage of the sound volume; the sound always plays unlooped with no fade.
    /// </summary>
    public int mPlaySound(int aIdx, bool aLoop, float aDelay, float aVolume, float aPitch, bool aUnique, float aUniqueAmount)
    {
        float volume = PercentOfSoundVolume(aVolume);
        if (aIdx >= 0 && pCapabilities.pSound.pCanPlay && aIdx < pSoundList.Length)
        {
            string name = pSoundList[aIdx].name;
            for (int i = 1; i < pAudio.Length; i++)
            {
                var src = pAudio[i].pSource;
                if (HoldsClip(src, name) && src.isPlaying && src.time < aUniqueAmount && src.volume >= volume) return -1;
            }
        }
        return mPlaySound(aIdx, false, aDelay, volume, aPitch, enFade.Null, 0f, 0f);
    }

    /// <summary>
    /// With <paramref name="aSoundID"/> &lt; 0 stops the first effect channel holding the named clip,
    /// otherwise the first one with that play id (whatever it holds).
    /// </summary>
    public void mStopSound(string? aName, int aSoundID)
    {
        for (int i = 1; i < pAudio.Length; i++)
        {
            bool match = aSoundID < 0 ? aName is not null && HoldsClip(pAudio[i].pSource, aName) : pAudio[i].pID == aSoundID;
            if (!match) continue;
            StopChannel(i);
            return;
        }
    }

    public void mStopSound(int aIdx) => mStopSound(aIdx, -1);

    public void mStopSound(int aIdx, int aSoundID)
    {
        if ((uint)aIdx >= (uint)pSoundList.Length)
        {
            // A play id still names a channel on its own; a bad index with no id names nothing.
            if (aSoundID >= 0) mStopSound(null, aSoundID);
            else Log.Warning("WARNING: clSoundManager::mStopSound -> no sound " + aIdx, this);
            return;
        }
        mStopSound(pSoundList[aIdx].name, aSoundID);
    }

    /// <summary>Stops and empties every effect channel that holds a clip.</summary>
    public void mStopSound()
    {
        for (int i = 1; i < pAudio.Length; i++)
            if (pAudio[i].pSource.clip is not null) StopChannel(i);
    }

    public void mPauseSound(bool aPause)
    {
        for (int i = 1; i < pAudio.Length; i++)
            if (pAudio[i].pSource.clip is not null) PauseChannel(i, aPause);
    }

    public void mPause(bool aPause)
    {
        pPaused = aPause;
        mPauseMusic(aPause);
        mPauseSound(aPause);
    }

    /// <summary>Reached by name from outside the audio code.</summary>
    public void UMSG_PAUSE_SOUND() => mPause(true);

    /// <summary>Reached by name from outside the audio code.</summary>
    public void UMSG_RESUME_SOUND() => mPause(false);

    public void mReset(bool aMusic, bool aSound)
    {
        if (aMusic && HasMusicChannel && pAudio[cMUSIC_CHANNEL].pSource.clip is not null) StopChannel(cMUSIC_CHANNEL);
        if (aSound) mStopSound();
    }

    /// <summary>Stores the sound volume and applies it to every effect channel.</summary>
    public void mSetSoundVolume(float aVolume)
    {
        pCapabilities.pSound.pVolume = ClampVolume(aVolume);
        for (int i = 1; i < pAudio.Length; i++) pAudio[i].pSource.volume = pCapabilities.pSound.pVolume;
    }

    /// <summary>Turns down the channels playing sound <paramref name="aIdx"/>; never above the stored sound volume.</summary>
    public void mSetSoundVolume(int aIdx, float aVolume)
    {
        if (!ValidSound(aIdx, "mSetSoundVolume")) return;
        if (!(aVolume <= pCapabilities.pSound.pVolume)) return;
        string name = pSoundList[aIdx].name;
        for (int i = 1; i < pAudio.Length; i++)
            if (HoldsClip(pAudio[i].pSource, name)) pAudio[i].pSource.volume = aVolume;
    }

    public bool mIsSoundPlaying(int aIdx)
    {
        if (!ValidSound(aIdx, "mIsSoundPlaying")) return false;
        string name = pSoundList[aIdx].name;
        for (int i = 1; i < pAudio.Length; i++)
            if (HoldsClip(pAudio[i].pSource, name)) return pAudio[i].pSource.isPlaying;
        return false;
    }

    public bool mIsSoundPlaying(int aIdx, int aSoundID)
    {
        if (!ValidSound(aIdx, "mIsSoundPlaying")) return false;
        string name = pSoundList[aIdx].name;
        for (int i = 1; i < pAudio.Length; i++)
            if (pAudio[i].pID == aSoundID && HoldsClip(pAudio[i].pSource, name)) return pAudio[i].pSource.isPlaying;
        return false;
    }

    /// <summary>Length in seconds of sound <paramref name="aIdx"/> as held by a channel; 0 when none holds it.</summary>
    public float mGetSoundLength(int aIdx)
    {
        if (aIdx < 0 || aIdx >= pSoundList.Length || !pCapabilities.pSound.pCanPlay) return 0f;
        string name = pSoundList[aIdx].name;
        for (int i = 1; i < pAudio.Length; i++)
            if (HoldsClip(pAudio[i].pSource, name)) return pAudio[i].pSource.clip!.length;
        return 0f;
    }

    public int mGetSoundIndexByName(string aName) => IndexByName(pSoundList, aName);

    // ---- Fades

    /// <summary>Index 0 is the music channel; any other index names a sound, faded on every channel playing it.</summary>
    public void mSetFadeIn(int aIdx, float aFrequency, float aAmount) => SetFade(aIdx, enFade.In, aFrequency, aAmount, "mSetFadeIn");

    /// <summary>Index 0 is the music channel; any other index names a sound, faded on every channel playing it.</summary>
    public void mSetFadeOut(int aIdx, float aFrequency, float aAmount) => SetFade(aIdx, enFade.Out, aFrequency, aAmount, "mSetFadeOut");

    private void SetFade(int aIdx, enFade aFade, float aFrequency, float aAmount, string aCaller)
    {
        if (aIdx == 0)
        {
            var music = MusicWithClip;
            if (music is not null && music.isPlaying) StartFade(cMUSIC_CHANNEL, aFade, aFrequency, aAmount);
            return;
        }
        if (!ValidSound(aIdx, aCaller)) return;
        string name = pSoundList[aIdx].name;
        for (int i = 1; i < pAudio.Length; i++)
        {
            var src = pAudio[i].pSource;
            if (HoldsClip(src, name) && src.isPlaying) StartFade(i, aFade, aFrequency, aAmount);
        }
    }

    private void StartFade(int aChannel, enFade aFade, float aFrequency, float aAmount)
    {
        // A step that changes nothing would never end the fade.
        if (!(aAmount > 0f))
        {
            Log.Warning("WARNING: clSoundManager: fade ignored, the step must be above 0 (" + aAmount + ")", this);
            return;
        }
        if (float.IsNaN(aFrequency)) aFrequency = 0f;
        pAudio[aChannel].pFade = aFade;
        StartCoroutine(aFade == enFade.In ? FadeIn(aChannel, aFrequency, aAmount) : FadeOut(aChannel, aFrequency, aAmount));
    }

    // Each step is a routine of its own that waits, changes the volume once and starts the next step. A fade
    // acts on whatever its channel holds when it wakes, even a sound that took the channel meanwhile; it ends
    // when the channel holds no clip any more.
    private IEnumerator FadeIn(int aChannel, float aFrequency, float aAmount)
    {
        yield return new WaitForSeconds(aFrequency);
        var src = pAudio[aChannel].pSource;
        if (src.IsDestroyed || src.clip is null)
        {
            pAudio[aChannel].pFade = enFade.Null;
            yield break;
        }
        src.volume += aAmount;
        if (src.volume < 1f) StartFade(aChannel, enFade.In, aFrequency, aAmount);
        else pAudio[aChannel].pFade = enFade.Null;
    }

    private IEnumerator FadeOut(int aChannel, float aFrequency, float aAmount)
    {
        yield return new WaitForSeconds(aFrequency);
        var src = pAudio[aChannel].pSource;
        if (src.IsDestroyed || src.clip is null)
        {
            pAudio[aChannel].pFade = enFade.Null;
            yield break;
        }
        src.volume -= aAmount;
        if (src.volume > 0f) StartFade(aChannel, enFade.Out, aFrequency, aAmount);
        else StopChannel(aChannel);
    }

    // ---- Channel helpers

    private int FreeSoundChannel()
    {
        // A channel held by mPauseSound is not playing, so it can be taken.
        for (int i = 1; i < pAudio.Length; i++)
            if (!pAudio[i].pSource.isPlaying) return i;
        return -1;
    }

    /// <summary>Stops a channel, forgets its play id and pause, and empties it.</summary>
    private void StopChannel(int aChannel)
    {
        ref var ch = ref pAudio[aChannel];
        ch.pID = -1;
        ch.pPaused = false;
        ch.pFade = enFade.Null;
        ch.pSource.Stop();
        ch.pSource.clip = null;
    }

    /// <summary>Pausing holds a playing channel and marks it ours; resuming plays only the channels we held.</summary>
    private void PauseChannel(int aChannel, bool aPause)
    {
        ref var ch = ref pAudio[aChannel];
        if (aPause)
        {
            if (!ch.pSource.isPlaying) return;
            ch.pPaused = true;
            ch.pSource.Pause();
        }
        else if (ch.pPaused)
        {
            ch.pPaused = false;
            ch.pSource.Play();
        }
    }

    private static bool HoldsClip(AudioSource aSource, string aName) =>
        aSource.clip is not null && string.Equals(aSource.clip.name, aName, StringComparison.Ordinal);

    private bool ValidSound(int aIdx, string aCaller)
    {
        if ((uint)aIdx < (uint)pSoundList.Length) return true;
        Log.Warning("WARNING: clSoundManager::" + aCaller + " -> no sound " + aIdx, this);
        return false;
    }

    private float PercentOfSoundVolume(float aPercent)
    {
        float p = float.IsNaN(aPercent) ? 0f : Math.Clamp(aPercent, 0f, 100f);
        return p <= 0f ? 0f : p * pCapabilities.pSound.pVolume / 100f;
    }

    private static float ClampVolume(float aVolume) => float.IsNaN(aVolume) ? 0f : Math.Clamp(aVolume, 0f, 1f);

    private static int IndexByName(AudioClip[] aList, string aName)
    {
        for (int i = 0; i < aList.Length; i++)
            if (string.Equals(aList[i].name, aName, StringComparison.Ordinal)) return i;
        return -1;
    }
}
