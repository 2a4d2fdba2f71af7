/*
 * Checks how an AudioSource keeps time and state when a HeadlessHost steps the world and a
 * NullAudioBackend stands behind it. A typical test creates a host, builds a source on a fresh
 * GameObject, drives it through its public members, then steps frames and compares position,
 * playing state or frame count with values worked out by hand. Where the public state is not
 * enough, the backend is asked for its voices, one-shots or start count. The host has to exist
 * before the source, and listener volume and pause are static, so they are shared by every source.
 */
using Pellmoor.Engine;

namespace Pellmoor.Tests.Audio;

/// <summary>Playback as the null backend keeps it. Frames of 1/8 s and clips at 8 Hz keep every sum exact.</summary>
public sealed class AudioSourceTimingTests
{
    /// <summary>
    /// At pitch 1 one frame is exactly one sample of an 8 Hz clip, so a 1 s clip lasts 8 steps and
    /// the frame counts in the tests can be read as samples.
    /// </summary>
    private const float Frame = 0.125f;

    private static HeadlessHost Host() => new(frameSeconds: Frame);

    /// <summary>A clip of <paramref name="seconds"/> at 8 samples per second.</summary>
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.CreateSilent(name, (int)(seconds * 8), 1, 8);

    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        // The flag and the clip are set before AddComponent because a playOnAwake source is
        // expected to be playing as soon as this method returns. Attached first, it would be
        // enabled with no clip to start.
        var s = new AudioSource { playOnAwake = playOnAwake };
        s.clip = clip;
        go.AddComponent(s);
        return s;
    }

    /// <summary>Steps until the source stops; returns the number of frames it took (or -1 past the limit).</summary>
    private static int FramesUntilStopped(HeadlessHost host, AudioSource s, int limit = 200)
    {
        // Steps before it looks, so the result includes the frame in which the source stopped and
        // is never 0: a source that is already stopped gives 1.
        for (int i = 1; i <= limit; i++)
        {
            host.Step();
            if (!s.isPlaying) return i;
        }
        return -1;
    }

    /// <summary>
    /// The cast throws if the world runs on another backend, so tests that look at voices fail at
    /// once there.
    /// </summary>
    private static NullAudioBackend Backend(HeadlessHost host) => (NullAudioBackend)host.World.Audio;

    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(1f, 2f, 4)]   // pitch 2 halves the duration
    [InlineData(1f, 0.5f, 16)]
    [InlineData(0.5f, 1f, 4)]
    public void A_clip_plays_to_its_end_in_clip_length_over_pitch(float seconds, float pitch, int frames)
    {
        using var host = Host();
        var s = Source(Clip(seconds));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(frames, FramesUntilStopped(host, s));
        // Reaching the end rewinds: the position reads 0, not the clip length.
        Assert.Equal(0f, s.time);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void Position_advances_by_frame_time_and_is_reported_in_seconds_and_samples()
    {
        using var host = Host();
        var s = Source(Clip(2f));
        s.Play();
        host.Run(3);
        Assert.Equal(0.375f, s.time);
        Assert.Equal(3, s.timeSamples);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.loop = true;
        s.Play();
        host.Run(10); // 1.25 s into a 1 s clip
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.time);
        s.loop = false; // the loop flag can be dropped while playing: it then ends at the clip's end
        // At 0.25 s of a 1 s clip, 0.75 s remain, which is 6 frames of 0.125 s.
        Assert.Equal(6, FramesUntilStopped(host, s));
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_while_waiting_and_starts_after_the_delay()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.PlayDelayed(0.5f);
        host.Run(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        host.Run(2); // the delay runs out at the end of the 4th frame; the 5th moves the clip on
        Assert.Equal(0.125f, s.time);
        // One frame of the clip has been heard, so 0.875 s or 7 frames are left; the delay is not
        // counted again.
        Assert.Equal(7, FramesUntilStopped(host, s));
    }

    [Fact]
    public void The_rest_of_the_frame_in_which_a_delay_ends_counts_as_playing_time()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        // Not a multiple of the frame, so the delay ends inside the third frame, between 0.25 s
        // and 0.375 s.
        s.PlayDelayed(0.3f);
        host.Run(3); // 0.375 s of real time: 0.075 s into the clip
        // Compared to 5 decimals because 0.3 has no exact binary form, unlike the eighths used
        // elsewhere.
        Assert.Equal(0.075f, s.time, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_holds_the_position_and_resuming_continues_from_it(bool resumeWithPlay)
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.Play();
        host.Run(2);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        host.Run(20);
        Assert.Equal(0.25f, s.time);
        // On a paused source Play resumes just as UnPause does; only on a source that is already
        // playing does it restart the clip.
        if (resumeWithPlay) s.Play(); else s.UnPause();
        Assert.True(s.isPlaying);
        host.Step();
        Assert.Equal(0.375f, s.time);
        Assert.Equal(5, FramesUntilStopped(host, s));
    }

    [Fact]
    public void Pausing_a_delayed_play_holds_the_delay()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.PlayDelayed(0.5f);
        // Uses up 0.25 s of the 0.5 s delay before the pause.
        host.Run(2);
        s.Pause();
        host.Run(10);
        s.UnPause();
        host.Run(2); // the remaining 0.25 s of delay
        Assert.Equal(0f, s.time);
        host.Step();
        Assert.Equal(0.125f, s.time);
    }

    [Fact]
    public void UnPause_does_nothing_to_a_stopped_source()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.UnPause();
        host.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Stop_ends_playback_and_the_next_play_starts_from_the_beginning()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.Play();
        host.Run(3);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        // A frame passes while stopped, so a position that still crept forward would show in the
        // 0.125 s expected below.
        host.Step();
        s.Play();
        host.Step();
        Assert.Equal(0.125f, s.time);
    }

    [Fact]
    public void Play_on_a_playing_source_restarts_the_clip()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.Play();
        host.Run(4);
        s.Play();
        Assert.Equal(0f, s.time);
        // The full 8 frames, not the 4 that were left before the second Play.
        Assert.Equal(8, FramesUntilStopped(host, s));
    }

    [Fact]
    public void A_position_set_while_stopped_is_where_the_next_play_starts()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.timeSamples = 6; // 0.75 s
        Assert.Equal(0.75f, s.time);
        s.Play();
        Assert.Equal(2, FramesUntilStopped(host, s));
        s.Play(); // used once: the play after that starts at 0 again
        Assert.Equal(8, FramesUntilStopped(host, s));
    }

    [Fact]
    public void Setting_the_position_while_playing_seeks()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.Play();
        host.Step();
        s.time = 0.5f;
        // Counted from the new position: 0.5 s left is 4 frames, whatever was played before the
        // seek.
        Assert.Equal(4, FramesUntilStopped(host, s));
    }

    [Fact]
    public void Volume_is_clamped_and_mute_silences_without_losing_it()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.volume = 0.4f;
        s.Play();
        // Fetched once and read throughout, so each later change on the source has to reach the
        // voice that is already sounding.
        var voice = Backend(host).GetVoice(s)!;
        Assert.Equal(0.4f, voice.volume);
        s.volume = 3f;
        Assert.Equal(1f, s.volume);
        Assert.Equal(1f, voice.volume);
        s.mute = true;
        // Mute acts on the voice alone; the source keeps its own volume, which is why unmuting can
        // bring back 1.
        Assert.Equal(0f, voice.volume);
        Assert.Equal(1f, s.volume);
        s.mute = false;
        Assert.Equal(1f, voice.volume);
        s.volume = -1f;
        Assert.Equal(0f, voice.volume);
    }

    [Fact]
    public void Pitch_changed_while_playing_changes_the_pace_from_then_on()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.Play();
        host.Run(4); // half way
        s.pitch = 2f;
        // The remaining 0.5 s at double pace takes 0.25 s, or 2 frames.
        Assert.Equal(2, FramesUntilStopped(host, s));
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        using var host = Host();
        var s = Source(Clip(1f, "a"));
        s.Play();
        host.Step();
        s.clip = Clip(1f, "b");
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_one_shot_sounds_over_the_clip_and_counts_as_playing_until_it_ends()
    {
        using var host = Host();
        var s = Source(Clip(2f, "music"));
        s.volume = 0.5f;
        var shot = Clip(0.5f, "shot");
        // Play has not been called, so the shot alone makes the source count as playing. Its
        // volume is multiplied by the source's: 0.5 * 0.5 = 0.25.
        s.PlayOneShot(shot, 0.5f);
        Assert.True(s.isPlaying);
        var backend = Backend(host);
        Assert.Same(shot, backend.OneShots[0].clip);
        Assert.Equal(0.25f, backend.OneShots[0].volume);
        Assert.Equal(4, FramesUntilStopped(host, s));
        Assert.Empty(backend.OneShots);

        s.Play();
        s.PlayOneShot(shot);
        s.Stop(); // stops both
        Assert.False(s.isPlaying);
        Assert.Empty(backend.OneShots);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        using var host = Host();
        var s = Source();
        s.Play();
        s.PlayDelayed(1f);
        Assert.False(s.isPlaying);
        // Shows that no start ever reached the backend, which isPlaying being false would not
        // prove by itself.
        Assert.Equal(0, Backend(host).StartCount);
    }

    [Fact]
    public void Disabling_stops_and_play_on_awake_starts_the_clip_at_each_enable()
    {
        using var host = Host();
        using var log = Log.Capture();
        var s = Source(Clip(1f), playOnAwake: true);
        Assert.True(s.isPlaying);
        host.Run(2);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.Play(); // a disabled source refuses, with a warning
        Assert.False(s.isPlaying);
        Assert.Single(log.Lines, l => l.Contains("disabled audio source"));
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        // The 2 frames heard before the disabling are forgotten; enabling starts the clip afresh.
        Assert.Equal(0f, s.time);
        s.enabled = false;
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_destroyed_source_frees_its_voice()
    {
        using var host = Host();
        var s = Source(Clip(1f));
        s.Play();
        Assert.NotNull(Backend(host).GetVoice(s));
        SceneObject.Destroy(s.gameObject);
        // The voice is looked for only after a step, so freeing it need not happen inside the
        // Destroy call.
        host.Step();
        Assert.Null(Backend(host).GetVoice(s));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_every_voice_and_delay()
    {
        using var host = Host();
        var a = Source(Clip(1f));
        var b = Source(Clip(1f));
        a.Play();
        b.PlayDelayed(0.25f);
        // Leaves a at 0.125 s and b with 0.125 s of its delay to go.
        host.Step();
        AudioListener.pause = true;
        host.Run(10);
        Assert.Equal(0.125f, a.time);
        // Unlike Pause on the source, the listener's pause leaves isPlaying true.
        Assert.True(a.isPlaying);
        Assert.Equal(0f, b.time);
        AudioListener.pause = false;
        host.Run(2);
        Assert.Equal(0.375f, a.time);
        // Of the two frames since the pause, the first finished the delay and the second moved the
        // clip.
        Assert.Equal(0.125f, b.time);
    }

    [Fact]
    public void Listener_volume_is_clamped_and_a_new_world_starts_at_full_volume_unpaused()
    {
        using (new HeadlessHost())
        {
            AudioListener.volume = 0.25f;
            AudioListener.pause = true;
            Assert.Equal(0.25f, AudioListener.volume);
            AudioListener.volume = 2f;
            Assert.Equal(1f, AudioListener.volume);
            // The first world ends quiet and still paused, so the defaults read below can only
            // come from the new host.
            AudioListener.volume = 0.1f;
        }
        using var host = new HeadlessHost();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }
}
