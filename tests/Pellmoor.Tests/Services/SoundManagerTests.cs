/*
 * Checks the sound manager on a headless host whose clock moves only when a test steps frames, so
 * waits and fades end on predictable frames. Make builds a manager with silent clips; tests then
 * play, pause or fade and read the result from the audio channels. Channel 0 belongs to music and
 * the later ones to sound effects, which are taken in order, and each accepted play gets the next
 * id, starting at 1. The two switches are stored in "sound.dat", one byte for music and one for
 * sounds, and several tests compare that file directly.
 */
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Tests.Support;
using static Pellmoor.Services.clSoundManager;

namespace Pellmoor.Tests.Services;

public sealed class SoundManagerTests : IDisposable
{
    // 1/32 s frames keep the stepped clock exact, so a 0.1 s wait ends on the fourth frame every time.
    private const float Frame = 1f / 32f;
    private readonly TempDataDir _dir = new();
    private readonly HeadlessHost _host = new(Frame);

    /// <summary>
    /// The host goes first and the folder last, so the folder is removed only after the host has
    /// shut down and the disk hook is restored.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        EngineReset.All(); // the disk hook back to the real one, should a test stop half-way
        _dir.Dispose();
    }

    private string DataPath => _dir.File("sound.dat");

    /// <summary>
    /// The length is given in samples at 8000 per second on one channel, so a 10 s track has 80000
    /// samples and sample 16000 lies at 2 s.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.CreateSilent(name, (int)(seconds * 8000), 1, 8000);

    /// <summary>A manager on <paramref name="sources"/> audio sources with two 10 s tracks and eight 2 s sounds.</summary>
    private static clSoundManager Make(int sources = 4)
    {
        // With the default of four sources there is one music channel and three for effects. The
        // clip lists are filled by hand, so tests need no mLoadAudio call, and the number in a
        // clip's name equals its index in the list.
        var go = new GameObject("SoundManager");
        for (int i = 0; i < sources; i++) go.AddComponent<AudioSource>().playOnAwake = false;
        var sm = go.AddComponent<clSoundManager>();
        sm.pMusicList = [Clip("00_Default", 10f), Clip("01_Game", 10f)];
        sm.pSoundList = Enumerable.Range(0, 8).Select(i => Clip($"{i:00}_Sound", 2f)).ToArray();
        return sm;
    }

    private static AudioSource Channel(clSoundManager sm, int c) => sm.pAudio[c].pSource;

    // ---- Creation, loading, "sound.dat"

    [Fact]
    public void The_template_carries_a_music_channel_and_eleven_quiet_effect_channels()
    {
        // The templates have to be registered before Resources.Load can find the sound manager
        // among them.
        ManagerTemplates.Register();
        var go = Resources.Load("Managers/SoundManager")!.Instantiate();
        var sm = go.GetComponent<clSoundManager>()!;
        Assert.Equal("SoundManager", go.name);
        Assert.Equal(12, sm.pAudio.Length);
        // An id of -1 marks a channel that holds no play, the same state a stop or a reset leaves
        // behind.
        Assert.All(sm.pAudio, ch => Assert.Equal((-1, false, false), (ch.pID, ch.pPaused, ch.pSource.playOnAwake)));
        Assert.Equal(go.GetComponents<AudioSource>(), sm.pAudio.Select(a => a.pSource));
        Assert.Equal(_dir.File("sound.dat"), sm.pFilePath);
        Assert.Equal((true, 1f, true, 1f), (sm.pCapabilities.pMusic.pCanPlay, sm.pCapabilities.pMusic.pVolume, sm.pCapabilities.pSound.pCanPlay, sm.pCapabilities.pSound.pVolume));
    }

    [Fact]
    public void Loading_takes_three_calls_and_the_shipped_clips_sit_at_the_positions_of_the_game_ids()
    {
        var sm = Make();
        // The lists are emptied so that the counts below can only come from loading. The first
        // call loads 2 tracks, the second 21 sounds, and the third creates the data file and
        // returns true; a further call returns true again and leaves the step at 3.
        sm.pMusicList = [];
        sm.pSoundList = [];
        Assert.False(sm.mLoadAudio());
        Assert.Equal((1, 2, 0), (sm.pLoadStep, sm.pMusicList.Length, sm.pSoundList.Length));
        Assert.False(sm.mLoadAudio());
        Assert.Equal((2, 21), (sm.pLoadStep, sm.pSoundList.Length));
        Assert.False(File.Exists(DataPath));
        Assert.True(sm.mLoadAudio());
        Assert.True(File.Exists(DataPath));
        Assert.True(sm.mLoadAudio());
        Assert.Equal(3, sm.pLoadStep);

        Assert.Equal(clGameDefs.cMUSIC_DEFAULT, sm.mGetMusicIndexByName(clGameDefs.cMUSIC_NAME_DEFAULT));
        Assert.Equal(clGameDefs.cMUSIC_GAME, sm.mGetMusicIndexByName(clGameDefs.cMUSIC_NAME_GAME));
        // Every sound file starts with its id, so the sorted folder order is the id order.
        for (int i = 0; i < sm.pSoundList.Length; i++) Assert.StartsWith($"{i:00}_", sm.pSoundList[i].name);
        Assert.Equal(clGameDefs.cSOUND_RUN_DOWN_STAIRS, sm.mGetSoundIndexByName("20_RunDownStairs"));
        // Names are matched with regard to case, and a name that is not found gives -1.
        Assert.Equal(-1, sm.mGetSoundIndexByName("20_rundownstairs"));
    }

    [Fact]
    public void First_start_writes_both_switches_on()
    {
        var sm = Make();
        sm.mInitiate();
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(DataPath));
        // Saving goes through a ".tmp" file beside the real one, and a finished save must not
        // leave it behind.
        Assert.False(File.Exists(DataPath + ".tmp"));
    }

    [Fact]
    public void A_00_01_file_starts_with_music_off_and_sounds_on_at_full_volume()
    {
        // The first byte is the music switch and the second the sound switch. Volumes are not
        // stored, so both come back as 1.
        File.WriteAllBytes(DataPath, [0, 1]);
        var sm = Make();
        sm.mInitiate();
        Assert.Equal((false, 1f, true, 1f), (sm.mGetMusicCapabilities(), sm.pCapabilities.pMusic.pVolume, sm.mGetSoundCapabilities(), sm.pCapabilities.pSound.pVolume));
        Assert.Equal(new byte[] { 0, 1 }, File.ReadAllBytes(DataPath));

        // With music off the request is dropped before a clip reaches channel 0, while the sound
        // below still plays and gets id 1.
        sm.mPlayMusic(0, true, 0);
        Assert.False(sm.mIsMusicPlaying());
        Assert.Null(Channel(sm, 0).clip);
        Assert.Equal(1, sm.mPlaySound(2));
    }

    [Theory]
    [InlineData(true, true, 0, 1)]   // toggle music, save
    [InlineData(true, false, 1, 1)]  // toggle music, no save: the file keeps the old switches
    [InlineData(false, true, 1, 0)]  // toggle sounds, save
    public void Toggling_a_switch_saves_only_when_asked(bool music, bool save, byte expectedMusic, byte expectedSound)
    {
        // mInitiate writes 1, 1, so a changed byte in the file shows that the toggle was saved. In
        // the second row music is off in memory while the file still holds 1, 1.
        var sm = Make();
        sm.mInitiate();
        if (music) sm.mSetMusicCapabilities(save);
        else sm.mSetSoundCapabilities(save);
        Assert.Equal(new[] { expectedMusic, expectedSound }, File.ReadAllBytes(DataPath));
        Assert.Equal(!music, sm.mGetMusicCapabilities());
        Assert.Equal(music, sm.mGetSoundCapabilities());
    }

    [Fact]
    public void Every_short_or_random_file_loads_without_throwing_and_the_next_save_is_well_formed()
    {
        // The fixed seed makes a failing file come up again on the next run. The random files are
        // 0 to 5 bytes long, since the upper bound of Next is exclusive.
        var rng = new Random(7103);
        var contents = new List<byte[]> { Array.Empty<byte>(), new byte[] { 0 }, new byte[] { 1 }, new byte[] { 0xFF }, new byte[] { 0, 0 } };
        for (int i = 0; i < 40; i++)
        {
            var b = new byte[rng.Next(0, 6)];
            rng.NextBytes(b);
            contents.Add(b);
        }
        foreach (var bytes in contents)
        {
            File.WriteAllBytes(DataPath, bytes);
            var sm = Make();
            using var log = Log.Capture();
            sm.mInitiate();

            // A switch read before the file ran out keeps the file's value; the other stays on.
            bool expectMusic = bytes.Length < 1 || bytes[0] != 0;
            // A missing byte counts as on and any value but zero as on. The single byte 0 thus
            // gives music off and sounds on with a log line, and the next save writes 0, 1; the
            // single byte FF is saved as 1, 1.
            bool expectSound = bytes.Length < 2 || bytes[1] != 0;
            Assert.Equal((expectMusic, expectSound), (sm.mGetMusicCapabilities(), sm.mGetSoundCapabilities()));
            Assert.Equal(bytes.Length < 2, log.Lines.Any(l => l.StartsWith("clSoundManager::mLoadData -> Exception: ", StringComparison.Ordinal)));

            Assert.True(sm.mSaveData());
            Assert.Equal(new[] { (byte)(expectMusic ? 1 : 0), (byte)(expectSound ? 1 : 0) }, File.ReadAllBytes(DataPath));
            // The manager of this round is destroyed so that the next file is loaded with no
            // earlier one alive.
            SceneObject.Destroy(sm.gameObject);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_reports_failure_and_keeps_the_defaults()
    {
        Directory.CreateDirectory(DataPath); // a folder where the file should be
        var sm = Make();
        using var log = Log.Capture();
        Assert.False(sm.mLoadData());
        // The prefix is exactly 40 characters long, so a longer line proves that the exception's
        // own text follows it.
        Assert.Contains(log.Lines, l => l.StartsWith("clSoundManager::mLoadData -> Exception: ", StringComparison.Ordinal) && l.Length > 40);
        Assert.True(sm.mGetMusicCapabilities() && sm.mGetSoundCapabilities());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_save_interrupted_after_k_bytes_leaves_the_previous_file_untouched(int k)
    {
        var sm = Make();
        sm.mInitiate();
        // The arguments are music, sounds and save. This puts 0, 1 on disk, the opposite of what
        // the failing save tries to write, so a partial overwrite would show.
        sm.mSetCapabilities(false, true, true);
        var before = File.ReadAllBytes(DataPath);

        // The temporary file is opened as usual but wrapped in a stream that fails after k bytes.
        // The record has two bytes, so 0 and 1 cover a failure before the first and between the
        // two.
        AtomicFile.OpenTemporary = p => new FailingStream(AtomicFile.DefaultOpen(p), k);
        using var log = Log.Capture();
        sm.mSetCapabilities(true, false, false);
        Assert.False(sm.mSaveData());

        Assert.Equal(before, File.ReadAllBytes(DataPath));
        Assert.False(File.Exists(DataPath + ".tmp"));
        Assert.Contains($"clSoundManager::mSaveData -> Exception: {DataPath}: No space left on device", log.Lines);

        // The switches changed during the failed save are still held in memory, so with the normal
        // opener back the same call writes 1, 0.
        AtomicFile.OpenTemporary = AtomicFile.DefaultOpen;
        Assert.True(sm.mSaveData());
        Assert.Equal(new byte[] { 1, 0 }, File.ReadAllBytes(DataPath));
    }

    // ---- Sound effects

    [Fact]
    public void With_three_effect_channels_busy_a_fourth_play_is_refused_with_the_log_line()
    {
        var sm = Make(sources: 4);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { sm.mPlaySound(1), sm.mPlaySound(2), sm.mPlaySound(3) });
        using var log = Log.Capture();
        Assert.Equal(-1, sm.mPlaySound(5));
        Assert.Equal(1, log.Count("SoundManager: Need More AudioSource!!!"));
        Assert.Null(Channel(sm, 0).clip); // the music channel is never lent to a sound
        // The refused play uses up no id, so the counter stays at 3.
        Assert.Equal(3, sm.pSoundID);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void Invalid_indexes_and_switched_off_sounds_play_nothing(int idx)
    {
        // Eight sounds are loaded, so the valid indexes are 0 to 7 and the two rows lie just
        // outside either end.
        var sm = Make();
        Assert.Equal(-1, sm.mPlaySound(idx));
        // Given two arguments, the method sets the switch to the first and saves only if the
        // second is true; with one argument it toggles.
        sm.mSetSoundCapabilities(false, false);
        Assert.Equal(-1, sm.mPlaySound(0));
        Assert.Equal(-1, sm.mPlaySound("00_Sound"));
        Assert.Equal(0, sm.pSoundID);
        Assert.All(sm.pAudio, ch => Assert.Null(ch.pSource.clip));
    }

    [Fact]
    public void Play_ids_count_up_from_one_and_a_stop_by_id_ignores_the_clip_name()
    {
        var sm = Make(sources: 8);
        for (int i = 0; i < 7; i++) Assert.Equal(i + 1, sm.mPlaySound(i));

        // Id 7 belongs to sound 6 on channel 7, whereas sound 2 has id 3 on channel 3. The id
        // decides, so channel 7 is emptied and sound 2 plays on.
        sm.mStopSound(2, 7);

        Assert.Equal((-1, (AudioClip?)null, false), (sm.pAudio[7].pID, Channel(sm, 7).clip, Channel(sm, 7).isPlaying));
        Assert.True(sm.mIsSoundPlaying(2));
        Assert.Equal(3, sm.pAudio[3].pID);
        Assert.Equal(8, sm.mPlaySound(0)); // the freed channel is taken again, ids go on
        Assert.Equal(8, sm.pAudio[7].pID);
    }

    [Fact]
    public void A_stop_by_name_takes_the_first_channel_holding_that_clip()
    {
        var sm = Make(sources: 5);
        sm.mPlaySound(4);
        sm.mPlaySound(1);
        sm.mPlaySound(4);
        // Sound 4 sits on channels 1 and 3 with ids 1 and 3. The stop without an id frees channel
        // 1 only, so the copy with id 3 is still found.
        sm.mStopSound(4);
        Assert.Null(Channel(sm, 1).clip);
        Assert.True(Channel(sm, 2).isPlaying);
        Assert.True(sm.mIsSoundPlaying(4, 3));
        Assert.False(sm.mIsSoundPlaying(4, 1));

        // With no arguments the stop empties all effect channels, including the remaining copy of
        // sound 4.
        sm.mStopSound();
        Assert.All(sm.pAudio.Skip(1), ch => Assert.Equal((-1, false, (AudioClip?)null), (ch.pID, ch.pPaused, ch.pSource.clip)));
    }

    [Theory]
    [InlineData(50f, 0.8f, 0.4f)]
    [InlineData(0f, 0.8f, 0f)]
    [InlineData(-20f, 0.8f, 0f)]
    [InlineData(250f, 0.8f, 0.8f)]
    [InlineData(100f, 0.5f, 0.5f)]
    public void A_percentage_volume_scales_the_sound_volume(float percent, float soundVolume, float expected)
    {
        // The percentage is held between 0 and 100 before it is multiplied: 50 gives 0.8 × 0.5 =
        // 0.4, 250 counts as 100 and gives 0.8, and -20 counts as 0.
        var sm = Make();
        sm.mSetSoundVolume(soundVolume);
        int id = sm.mPlaySound(3, 0f, percent);
        Assert.Equal(1, id);
        Assert.Equal(expected, Channel(sm, 1).volume, 5);
        Assert.Equal(1f, Channel(sm, 1).pitch);
    }

    [Fact]
    public void The_overloads_pass_loop_pitch_delay_and_volume_through()
    {
        // Seven effect channels are free and nothing ends in between, so sound n lands on channel
        // n + 1 and each overload can be checked on its own channel.
        var sm = Make(sources: 8);
        sm.mSetSoundVolume(0.6f);
        sm.mPlaySound(0, true);
        sm.mPlaySound(1, false, 1.5f);
        sm.mPlaySound(2, 0.5f);
        sm.mPlaySound(3, true, out int id);
        sm.mPlaySound(4, false, 0.3f, enFade.Null, 0f, 0f);
        sm.mPlaySound("05_Sound");

        Assert.Equal(4, id);
        Assert.Equal((true, 0.6f, 1f), (Channel(sm, 1).loop, Channel(sm, 1).volume, Channel(sm, 1).pitch));
        Assert.Equal((false, 1.5f), (Channel(sm, 2).loop, Channel(sm, 2).pitch));
        Assert.Equal(0f, Channel(sm, 3).time);
        Assert.True(Channel(sm, 4).loop);
        Assert.Equal(0.3f, Channel(sm, 5).volume); // not scaled by the sound volume
        Assert.Equal("05_Sound", Channel(sm, 6).clip!.name);

        // The delayed sound has not started moving yet; the others have.
        _host.Run(8);
        // Eight frames are 0.25 s, short of the 0.5 s delay. A delayed source already reports that
        // it is playing, so only its time of 0 shows that it is waiting.
        Assert.True(Channel(sm, 3).isPlaying);
        Assert.Equal(0f, Channel(sm, 3).time);
        Assert.True(Channel(sm, 1).time > 0f);
        // With 16 more frames 0.75 s have passed, which is beyond the delay.
        _host.Run(16);
        Assert.True(Channel(sm, 3).time > 0f);
    }

    [Fact]
    public void A_sound_volume_for_one_sound_never_goes_above_the_stored_volume()
    {
        var sm = Make(sources: 5);
        sm.mSetSoundVolume(0.5f);
        sm.mPlaySound(2);
        sm.mPlaySound(3);
        sm.mPlaySound(2);
        // The request for 0.9 is cut to the stored 0.5, while 0.2 lies below it and is taken as it
        // is. It reaches both channels holding sound 2 and leaves sound 3 on channel 2 alone.
        sm.mSetSoundVolume(2, 0.9f);
        Assert.Equal(0.5f, Channel(sm, 1).volume);
        sm.mSetSoundVolume(2, 0.2f);
        Assert.Equal((0.2f, 0.5f, 0.2f), (Channel(sm, 1).volume, Channel(sm, 2).volume, Channel(sm, 3).volume));
    }

    [Fact]
    public void A_channel_paused_by_the_manager_is_free_and_its_old_clip_does_not_resume()
    {
        // Two sources leave a single effect channel, so the second play can succeed only by taking
        // over the paused one.
        var sm = Make(sources: 2);
        sm.mPlaySound(1);
        _host.Run(8);
        sm.mPauseSound(true);
        Assert.True(sm.pAudio[1].pPaused);

        // The same sound again: it must start over, not continue the held copy.
        Assert.Equal(2, sm.mPlaySound(1));
        Assert.Equal(("01_Sound", false), (Channel(sm, 1).clip!.name, sm.pAudio[1].pPaused));
        Assert.True(Channel(sm, 1).isPlaying);
        // The held copy had run for 8 frames, or 0.25 s, so a time of 0 proves a fresh start.
        Assert.Equal(0f, Channel(sm, 1).time);
    }

    [Fact]
    public void The_repeat_guard_skips_a_quieter_or_equal_repeat_inside_the_window()
    {
        // The last argument is the window of 0.2 s. A repeat of the same sound inside it plays
        // only if its volume is higher than that of the copies already running, and a refused
        // repeat gets no id, which is why the accepted plays count 1, 2, 3, 4.
        var sm = Make(sources: 6);
        Assert.Equal(1, sm.mPlaySound(3, true, 0f, 50f, 1f, true, 0.2f));
        Assert.False(Channel(sm, 1).loop); // plays unlooped whatever the flags say

        Assert.Equal(-1, sm.mPlaySound(3, false, 0f, 50f, 1f, true, 0.2f));
        Assert.Equal(-1, sm.mPlaySound(3, false, 0f, 30f, 1f, false, 0.2f));
        Assert.Equal(2, sm.mPlaySound(3, false, 0f, 80f, 1f, true, 0.2f)); // louder: plays
        Assert.Equal(3, sm.mPlaySound(4, false, 0f, 50f, 1f, true, 0.2f)); // another sound: plays

        // Six frames would be 0.1875 s and still inside the window, so seven is the smallest count
        // that passes it.
        _host.Run(7); // 0.219 s: both copies of sound 3 have played longer than the window
        Assert.Equal(4, sm.mPlaySound(3, false, 0f, 50f, 1f, true, 0.2f));
    }

    [Fact]
    public void Sound_length_comes_from_a_channel_holding_the_clip()
    {
        var sm = Make();
        // The clip in the list lasts 2 s, yet the answer is 0 until a channel holds it. An index
        // past the end and switched-off sounds give 0 as well.
        Assert.Equal(0f, sm.mGetSoundLength(2));
        sm.mPlaySound(2);
        Assert.Equal(2f, sm.mGetSoundLength(2), 4);
        Assert.Equal(0f, sm.mGetSoundLength(9));
        sm.mSetSoundCapabilities(false, false);
        Assert.Equal(0f, sm.mGetSoundLength(2));
    }

    // ---- Music, pause, reset

    [Fact]
    public void Music_plays_on_channel_zero_from_the_requested_sample_and_replaces_what_played()
    {
        var sm = Make();
        sm.mSetMusicVolume(0.7f);
        // Sample 16000 at 8000 samples per second is 2 s into the track.
        sm.mPlayMusic(0, true, 16000);
        Assert.True(sm.mIsMusicPlaying("00_Default"));
        Assert.Equal(2f, sm.mGetMusicPlayingTime(), 3);
        Assert.Equal((0.7f, true), (sm.mGetMusicVolume(), Channel(sm, 0).loop));

        sm.mPlayMusic("01_Game", false, 0);
        Assert.True(sm.mIsMusicPlaying(clGameDefs.cMUSIC_NAME_GAME));
        Assert.False(sm.mIsMusicPlaying(clGameDefs.cMUSIC_NAME_DEFAULT));
        Assert.Equal(0f, sm.mGetMusicPlayingTime());

        // An unknown name must not disturb the running track, and the same holds below for
        // stopping a track that is not the one playing.
        sm.mPlayMusic("NoSuchTrack", true, 0);
        Assert.True(sm.mIsMusicPlaying("01_Game"));

        sm.mStopMusic("00_Default");
        Assert.True(sm.mIsMusicPlaying());
        sm.mStopMusic();
        // Music volume is 0 once the channel is stopped, although 0.7 was set earlier.
        Assert.Equal((false, 0f), (sm.mIsMusicPlaying(), sm.mGetMusicVolume()));
        Assert.Null(Channel(sm, 0).clip);
    }

    [Fact]
    public void Pausing_holds_music_and_sounds_and_resuming_continues_only_what_the_manager_held()
    {
        var sm = Make(sources: 4);
        sm.mPlayMusic(1, true, 0);
        sm.mPlaySound(1, true);
        sm.mPlaySound(2, true);
        // This source is already paused when the manager pauses, so its pPaused stays false. The
        // flag is what the resume goes by, and without it channel 2 would be started against the
        // wish of whoever paused it.
        Channel(sm, 2).Pause(); // held by someone else, not by the manager
        _host.Run(4);

        // The pause and the resume are sent as messages by name, so renaming either handler would
        // break this path without a compile error.
        sm.gameObject.SendMessage("UMSG_PAUSE_SOUND");
        Assert.True(sm.pPaused);
        Assert.Equal((true, true, false), (sm.pAudio[0].pPaused, sm.pAudio[1].pPaused, sm.pAudio[2].pPaused));
        float musicAt = sm.pAudio[0].pSource.time;
        _host.Run(10);
        Assert.Equal(musicAt, sm.pAudio[0].pSource.time);
        Assert.False(sm.mIsMusicPlaying());

        // A track started while everything is paused waits for the resume too, and starts from the top.
        sm.mPlayMusic(1, true, 0);
        Assert.False(sm.mIsMusicPlaying());

        sm.gameObject.SendMessage("UMSG_RESUME_SOUND");
        Assert.False(sm.pPaused);
        Assert.True(sm.mIsMusicPlaying("01_Game"));
        // The earlier copy of track 1 had played for four frames before the pause, so 0 shows that
        // the new request replaced it.
        Assert.Equal(0f, sm.mGetMusicPlayingTime());
        Assert.True(Channel(sm, 1).isPlaying);
        Assert.False(Channel(sm, 2).isPlaying);
        Assert.False(sm.pAudio[1].pPaused);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Reset_empties_the_chosen_channels(bool music, bool sound)
    {
        var sm = Make();
        sm.mPlayMusic(0, true, 0);
        sm.mPlaySound(1);
        // Pausing first sets pPaused on both channels, so the reset has a flag to clear as well as
        // a clip. A channel that was not chosen keeps its clip.
        sm.mPause(true);
        sm.mReset(music, sound);
        Assert.Equal(music, Channel(sm, 0).clip is null);
        Assert.Equal(sound, Channel(sm, 1).clip is null);
        if (music) Assert.Equal((-1, false), (sm.pAudio[0].pID, sm.pAudio[0].pPaused));
        if (sound) Assert.Equal((-1, false), (sm.pAudio[1].pID, sm.pAudio[1].pPaused));
    }

    // ---- Fades

    /// <summary>Runs frames and records the channel's volume each time it changes, with the time of the change.</summary>
    private List<(float time, float volume)> RecordVolumes(AudioSource src, int frames)
    {
        var changes = new List<(float, float)>();
        float last = src.volume;
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            // The assignment inside the tuple stores the new volume for the next comparison, so
            // one change yields one entry, stamped with the time after the step.
            if (src.volume != last) changes.Add((Time.time, last = src.volume));
        }
        return changes;
    }

    [Fact]
    public void A_music_fade_out_steps_down_every_tenth_of_a_second_then_stops_and_empties_the_channel()
    {
        var sm = Make();
        sm.mPlayMusic(0, true, 0);
        float start = Time.time;
        // The arguments are track index, seconds between steps and volume per step. From 1 it
        // takes four steps of 0.25 to reach 0, and a wait of 0.1 s ends on the fourth frame, so
        // the fade needs 16 of the 40 frames.
        sm.mSetFadeOut(0, 0.1f, 0.25f);
        Assert.Equal(enFade.Out, sm.pAudio[0].pFade);

        var changes = RecordVolumes(Channel(sm, 0), 40);

        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, changes.Select(c => c.volume));
        float previous = start;
        foreach (var (time, _) in changes)
        {
            // A step can come only on a frame, so it may be late by at most one frame: between 0.1
            // and 0.13125 s after the previous one.
            Assert.InRange(time - previous, 0.1f, 0.1f + Frame);
            previous = time;
        }
        Assert.Null(Channel(sm, 0).clip);
        Assert.False(sm.mIsMusicPlaying());
        Assert.Equal(enFade.Null, sm.pAudio[0].pFade);
    }

    [Fact]
    public void A_fade_in_raises_the_volume_to_full_and_keeps_the_sound_playing()
    {
        var sm = Make();
        // The sound starts at 0.25 and rises by 0.25 per step, so three changes lead to 1. Unlike
        // a fade out, the end of the fade leaves the clip playing.
        int id = sm.mPlaySound(2, true, 0.25f, enFade.In, 0.1f, 0.25f);
        var changes = RecordVolumes(Channel(sm, 1), 40);
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, changes.Select(c => c.volume));
        Assert.True(sm.mIsSoundPlaying(2, id));
        Assert.Equal(enFade.Null, sm.pAudio[1].pFade);
    }

    [Fact]
    public void Fade_index_zero_always_means_the_music_channel()
    {
        var sm = Make();
        // Index 0 is valid both as a track and as a sound. With only sound 0 playing, the fades
        // below find no music and must leave channel 1 at its volume.
        sm.mPlaySound(0, true);
        sm.mSetFadeIn(0, 0.1f, 0.25f); // no music plays: nothing fades, not even sound 0
        sm.mSetFadeOut(0, 0.1f, 0.25f);
        _host.Run(20);
        Assert.Equal(1f, Channel(sm, 1).volume);

        sm.mPlayMusic(0, true, 0);
        sm.mSetMusicVolume(0, 0.5f);
        sm.mSetSoundVolume(0.5f);
        sm.mSetFadeIn(0, 0.1f, 0.25f);
        _host.Run(20);
        // Two steps of 0.25 take the music from 0.5 to 1, well within 20 frames, while the sound
        // with the same index stays at 0.5.
        Assert.Equal(1f, Channel(sm, 0).volume);
        Assert.Equal(0.5f, Channel(sm, 1).volume);
    }

    [Fact]
    public void A_sound_fade_acts_on_every_channel_playing_that_sound()
    {
        var sm = Make(sources: 5);
        sm.mPlaySound(3, true);
        sm.mPlaySound(1, true);
        sm.mPlaySound(3, true);
        // Sound 3 is on channels 1 and 3. Two steps of 0.5 take eight frames, so after 12 both are
        // empty and sound 1 between them is untouched.
        sm.mSetFadeOut(3, 0.1f, 0.5f);
        _host.Run(12);
        Assert.Equal((AudioClip?)null, Channel(sm, 1).clip);
        Assert.Equal((AudioClip?)null, Channel(sm, 3).clip);
        Assert.Equal((1f, true), (Channel(sm, 2).volume, Channel(sm, 2).isPlaying));
    }

    [Fact]
    public void A_delayed_play_starts_no_fade()
    {
        var sm = Make();
        // The third argument is a delay of 0.1 s. Had the fade out run, two steps of 0.5 would
        // have emptied the channel long before the 30 frames, about 0.94 s, were over.
        sm.mPlaySound(2, false, 0.1f, 1f, 1f, enFade.Out, 0.1f, 0.5f);
        _host.Run(30);
        Assert.Equal((1f, true), (Channel(sm, 1).volume, Channel(sm, 1).isPlaying));
    }

    [Fact]
    public void A_fade_acts_on_whatever_its_channel_holds_and_ends_once_the_channel_is_emptied()
    {
        var sm = Make(sources: 2);
        // The clip lasts 0.05 s and two frames take 0.0625 s, so it is over before the first fade
        // step on the fourth frame.
        sm.pSoundList[7] = Clip("07_Short", 0.05f);

        // The short sound ends before the first step; the sound that takes its channel is faded instead.
        sm.mPlaySound(7, false, 1f, enFade.Out, 0.1f, 0.5f);
        _host.Run(2);
        Assert.False(Channel(sm, 1).isPlaying);
        sm.mPlaySound(4, true);
        // These eight frames bring the fade to its second step, which takes sound 4 down to 0 and
        // empties the channel.
        _host.Run(8);
        Assert.Null(Channel(sm, 1).clip);

        // A stop empties the channel: the pending step finds nothing and the fade is over.
        sm.mPlaySound(4, true, 1f, enFade.Out, 0.1f, 0.25f);
        sm.mStopSound(4);
        // Four frames are enough for the pending step to run while the channel is empty. If sound
        // 5 came earlier, the old fade would act on it.
        _host.Run(4);
        sm.mPlaySound(5, true);
        _host.Run(20);
        Assert.Equal((1f, true), (Channel(sm, 1).volume, Channel(sm, 1).isPlaying));
    }

    [Fact]
    public void A_fade_whose_step_is_not_positive_is_refused()
    {
        var sm = Make();
        sm.mPlayMusic(0, true, 0);
        using var log = Log.Capture();
        // A step of 0 would never bring the volume down, so the call is refused with one log line
        // and the track plays on at 1.
        sm.mSetFadeOut(0, 0.1f, 0f);
        _host.Run(10);
        Assert.True(sm.mIsMusicPlaying());
        Assert.Equal(1f, sm.mGetMusicVolume());
        Assert.Single(log.Lines);
    }
}
