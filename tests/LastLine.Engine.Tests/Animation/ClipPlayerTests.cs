/*
 * Checks how ClipPlayer turns clips on tracks into poses and events, stepping it at a fixed 60
 * frames a second over the skeleton from SkeletonFixture. All but the last two tests use a Rig:
 * SetClip, AddClip or AddEmpty changes the tracks, Frames applies them to the skeleton, and the
 * bones, slots and heard events are then compared. The expected angles and counts follow from
 * frame counts and the fixture's key times, so a change to either shifts them. The last two tests
 * drive a bare player, because they are about room reserved ahead.
 */
using LastLine.Engine.Animation;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One skeleton with one player. The handlers are attached in the constructor, before a test
    /// can set a clip, so Heard holds the events in firing order from the start, as "kind:clip"
    /// strings that Count matches whole.
    /// </summary>
    private sealed class Rig
    {
        public readonly SkeletonData Data = SkeletonFixture.Load();
        public readonly Skeleton Skeleton;
        public readonly ClipPlayer Player;
        public readonly List<string> Heard = new();

        public Rig()
        {
            Skeleton = new Skeleton(Data);
            Player = new ClipPlayer(Data);
            Player.EventFired += (p, e) => Heard.Add($"{e.Name}:{p.Clip.Name}");
            Player.Completed += p => Heard.Add("complete:" + p.Clip.Name);
            Player.Ended += p => Heard.Add("end:" + p.Clip.Name);
            Player.Interrupted += p => Heard.Add("interrupt:" + p.Clip.Name);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Player.Step(Skeleton, Frame);
        }

        public float Rotation(string bone) => Skeleton.FindBone(bone)!.ARotation;
        /// <summary>
        /// Null when the slot shows nothing; a slot name the skeleton lacks throws instead, so a
        /// typing error cannot pass for an empty slot.
        /// </summary>
        public string? Picture(string slot) => Skeleton.FindSlot(slot)!.AppliedAttachment?.Region.Name;
        public int Count(string what) => Heard.Count(h => h == what);
    }

    [Theory]
    [InlineData(0.09f, 0f, 1f)]
    [InlineData(0.09f, 0.2f, 1.25f)]  // a mix longer than the restart period chains fades
    [InlineData(1f / 60f, 0.1f, 1f)]  // restarted on every frame
    [InlineData(0.5f, 0f, 1f)]
    public void A_fire_event_at_time_zero_is_delivered_on_every_restart(float period, float mix, float timeScale)
    {
        // The nested initializer sets DefaultMix on the player the constructor made; it does not
        // replace it.
        var rig = new Rig { Player = { DefaultMix = mix } };
        int restarts = 0;
        // Starting at a full period makes the very first frame fire. With 0.09 s, five frames
        // (0.083 s) are too few and six (0.1 s) are enough, so 180 frames give 30 restarts.
        float since = period;
        for (int frame = 0; frame < 180; frame++)
        {
            since += Frame;
            // The tolerance absorbs rounding in the summed frame times: thirty frames must count
            // as 0.5 s, which gives exactly the six restarts demanded at the end.
            if (since >= period - 1e-4f)
            {
                rig.Player.SetClip(1, "shoot", false)!.TimeScale = timeScale;
                restarts++;
                since = 0;
            }
            rig.Frames(1);
        }
        // Equality catches both a shot lost to a restart and one delivered twice.
        Assert.Equal(restarts, rig.Count("fire:shoot"));
        Assert.True(restarts >= 6);
    }

    [Fact]
    public void Loops_complete_and_repeat_their_events_on_every_turn()
    {
        var rig = new Rig();
        rig.Player.SetClip(0, "run", true);
        var steps = new List<int>();
        rig.Player.EventFired += (_, e) => { if (e.Name == "step") steps.Add(e.Int); };
        rig.Frames(135); // 2.25 s of a 1 s loop with events at 0.5 and 1.0
        Assert.Equal([3, 4, 3, 4], steps);
        Assert.Equal(2, rig.Count("complete:run"));
        // TrackTime runs on over the turns while ClipTime wraps: 2.25 s less two turns of 1 s
        // leaves 0.25 s.
        Assert.Equal(2.25f, rig.Player.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(0.25f, rig.Player.GetCurrent(0)!.ClipTime, 3);
    }

    [Fact]
    public void A_single_play_completes_once_and_holds_its_last_pose()
    {
        var rig = new Rig();
        var play = rig.Player.SetClip(0, "dead", false)!;
        // 29 frames are 0.483 s, so the hip has done 29/30 of its way to −90°, which is −87°.
        rig.Frames(29);
        Assert.False(play.IsComplete);
        Assert.Equal(-87f, rig.Rotation("hip"), 1); // linear towards the stepped key at 0.5 s
        // Now at 119 frames, well past the clip's 1 s: the finished play stays current on its
        // track and does not complete again.
        rig.Frames(90);
        Assert.True(play.IsComplete);
        Assert.Same(play, rig.Player.GetCurrent(0));
        Assert.Equal(-90f, rig.Rotation("hip"), 3);
        Assert.Equal(1, rig.Count("complete:dead"));
    }

    /// <summary>
    /// The clip lasts 1 s, so it takes 60 / scale frames: 60, 18.75 and 120. The bounds leave room
    /// around that for rounding of the summed time.
    /// </summary>
    [Theory]
    [InlineData(1f, 59, 61)]
    [InlineData(3.2f, 18, 20)]  // the death clip at the dying enemy's speed
    [InlineData(0.5f, 119, 121)]
    public void The_time_scale_of_a_play_sets_when_it_completes(float scale, int notYet, int done)
    {
        var rig = new Rig();
        var play = rig.Player.SetClip(0, "dead", false)!;
        play.TimeScale = scale;
        rig.Frames(notYet);
        Assert.False(play.IsComplete);
        rig.Frames(done - notYet);
        Assert.True(play.IsComplete);
    }

    [Fact]
    public void A_new_clip_fades_in_over_the_old_one_for_its_mix_duration()
    {
        var rig = new Rig();
        rig.Player.SetClip(0, "run", true);
        rig.Frames(30);                                  // run at 0.5 s: hip turned 10°
        Assert.Equal(10f, rig.Rotation("hip"), 3);
        // The mix for this pair has to be set before the clip that uses it, since the new play
        // already carries it as MixDuration when SetClip returns.
        rig.Player.SetMix("run", "dead", 0.5f);
        var dead = rig.Player.SetClip(0, "dead", false)!;
        Assert.Equal(0.5f, dead.MixDuration);
        rig.Frames(15);
        // half way: run (at 0.75 s: 5°) and dead (at 0.25 s: −45°) weigh the same
        Assert.Equal(-20f, rig.Rotation("hip"), 2);
        // The old play is interrupted when it is replaced but ends only once its fade is over, so
        // clean-up tied to Ended comes 0.5 s later here.
        Assert.Equal(1, rig.Count("interrupt:run"));
        Assert.Equal(0, rig.Count("end:run"));
        rig.Frames(15);
        Assert.Equal(1, rig.Count("end:run"));
        Assert.Null(dead.MixingFrom);
        rig.Frames(1);
        Assert.Equal(-90f, rig.Rotation("hip"), 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void An_empty_clip_after_a_delay_fades_the_aim_out_and_the_threshold_holds_its_pictures(float threshold)
    {
        var rig = new Rig();
        var aim = rig.Player.SetClip(2, "aim", true)!;
        // The threshold belongs to the play being faded out, not to the empty clip that replaces
        // it.
        aim.AttachmentThreshold = threshold;
        aim.MixDuration = 0;
        rig.Frames(60);
        Assert.Equal(40f, rig.Rotation("arm"), 3);
        Assert.Equal("AI/soldier/aimgun", rig.Picture("gun"));

        // Fade of 0.5 s after a delay of 0.1 s. The aim has already run for 1 s and must still be
        // current five frames (0.083 s) later, so the delay is not counted from the aim's start.
        rig.Player.AddEmpty(2, 0.5f, 0.1f);
        rig.Frames(5);                                 // within the delay: nothing changes
        Assert.Equal(40f, rig.Rotation("arm"), 3);
        Assert.Same(aim, rig.Player.GetCurrent(2));

        var armByFrame = new List<float>();
        float? pistolBackAt = null;
        // 40 frames (0.67 s) outlast the rest of the delay and the 30 frames of fade, so the track
        // is seen to become free.
        for (int f = 0; f < 40; f++)
        {
            rig.Frames(1);
            armByFrame.Add(rig.Rotation("arm"));
            // share of the fade done (the track is free once it is complete)
            float share = rig.Player.GetCurrent(2) is { Clip.IsEmpty: true } fading ? fading.MixTime / 0.5f : 1f;
            if (pistolBackAt is null && rig.Picture("gun") == "AI/soldier/pistol") pistolBackAt = share;
        }
        // the fade takes the arm down steadily from 40° to the rest pose
        Assert.True(armByFrame.Zip(armByFrame.Skip(1)).All(p => p.Second <= p.First + 1e-4f));
        Assert.Equal(0f, armByFrame[^1], 3);
        Assert.Null(rig.Player.GetCurrent(2));
        Assert.Equal(1, rig.Count("end:aim"));
        Assert.Equal(1, rig.Count("end:<empty>"));
        // the pistol comes back when the fade has done the threshold's share of its time
        Assert.NotNull(pistolBackAt);
        // One frame is 1/30 of the fade (0.033), so the picture may change up to a frame late and
        // still lie within 0.05. At threshold 1 it returns only when the fade completes, where
        // share is 1.
        if (threshold == 0) Assert.True(pistolBackAt <= 0.05f, $"pistol back at {pistolBackAt}");
        else Assert.InRange(pistolBackAt!.Value, threshold - 0.001f, threshold + 0.05f);
    }

    [Fact]
    public void Tracks_layer_over_each_other_and_a_cleared_track_shows_the_rest_pose()
    {
        var rig = new Rig();
        rig.Player.SetClip(0, "run", true);
        rig.Player.SetClip(1, "shoot", false);
        rig.Frames(6); // 0.1 s: run 2°, shoot arm 20°
        Assert.Equal(2f, rig.Rotation("hip"), 2);
        Assert.Equal(20f, rig.Rotation("arm"), 2);
        Assert.Null(rig.Picture("flash")); // the muzzle flash showed for the first 0.05 s only

        var cross = rig.Skeleton.FindBone("CrossHair")!;
        cross.X = -4; // code aims; no clip keys the cross-hair
        rig.Player.ClearTracks();
        // Clearing the tracks does not by itself pose the skeleton; the next step brings the keyed
        // bones back to rest and leaves the cross-hair where code put it.
        rig.Frames(1);
        Assert.Equal(0f, rig.Rotation("hip"), 4);
        Assert.Equal(0f, rig.Rotation("arm"), 4);
        Assert.Equal(-4f, cross.WorldX, 4);
        Assert.Equal(1, rig.Count("end:run"));
    }

    [Fact]
    public void Queued_clips_follow_at_the_end_and_a_play_replaced_before_it_showed_fires_nothing()
    {
        var rig = new Rig();
        var shoot = rig.Player.SetClip(0, "shoot", false)!;
        // A delay of 0 means the end of the clip before it: shoot lasts 0.3 s (18 frames), so it
        // is still current after 17 and idle has taken over after 19.
        var idle = rig.Player.AddClip(0, "idle", true, 0)!;
        rig.Frames(17);
        Assert.Same(shoot, rig.Player.GetCurrent(0));
        rig.Frames(2);
        Assert.Same(idle, rig.Player.GetCurrent(0));
        Assert.Equal(1, rig.Count("complete:shoot"));

        // Drops the fire event of the shot on track 0, which would otherwise be counted below.
        rig.Heard.Clear();
        rig.Player.SetClip(1, "shoot", false);
        rig.Player.SetClip(1, "shoot", false); // replaced in the same frame: only the second one fires
        rig.Frames(2);
        Assert.Equal(1, rig.Count("fire:shoot"));
        Assert.Equal(1, rig.Count("end:shoot"));

        using var log = new MemoryLogSink();
        // Console output is a static setting shared with other tests, hence the finally block. An
        // unknown clip gives null, and asking twice logs one line.
        Log.SetConsoleOutput(false);
        try
        {
            Assert.Null(rig.Player.SetClip(0, "dance", true));
            Assert.Null(rig.Player.SetClip(0, "dance", true));
        }
        finally { Log.SetConsoleOutput(true); }
        Assert.Equal(1, log.Count("no animation named \"dance\""));
    }

    [Fact]
    public void A_player_reserved_ahead_plays_mixes_queues_and_recycles_its_first_clips_without_allocating()
    {
        var data = SkeletonFixture.Load();
        var skeleton = new Skeleton(data);
        // No Rig here: its handlers build strings, which would count as allocations. These
        // handlers only add to counters, and the names are put in an array before measuring
        // starts.
        var player = new ClipPlayer(data) { DefaultMix = 0.2f };
        int fired = 0, ended = 0;
        player.EventFired += (_, _) => fired++;
        player.Ended += _ => ended++;
        player.Reserve(1, data.Bones.Count, data.Slots.Count);
        var clips = new[] { "idle", "run", "shoot", "run", "idle", "dead" };

        long before = GC.GetAllocatedBytesForCurrentThread();
        // an enemy's first life: clips set every few frames, so fades chain and cut the oldest plays
        for (int round = 0; round < 3; round++)
            foreach (var name in clips)
            {
                player.SetClip(0, name, name is "idle" or "run");
                player.AddClip(0, "idle", true, 0);
                for (int f = 0; f < 5; f++) player.Step(skeleton, Frame);
            }
        // 90 more frames let the last "dead" (60 frames) finish and its queued idle take over, so
        // that path is measured too.
        for (int f = 0; f < 90; f++) player.Step(skeleton, Frame);
        // Read before the assertions, whose message strings may allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(fired > 0 && ended > 0, $"{fired} events, {ended} ends"); // the clips did play
    }

    [Fact]
    public void A_player_reserved_for_a_smaller_skeleton_or_none_still_plays_its_clips()
    {
        var data = SkeletonFixture.Load();
        var skeleton = new Skeleton(data);
        var player = new ClipPlayer(data) { DefaultMix = 0.2f };
        player.Reserve(0, 0, 0); // no tracks, no bones: at least a track's room, the poses grow when first needed
        player.SetClip(0, "run", true);
        player.Step(skeleton, Frame);
        player.SetClip(0, "shoot", false);
        // Eight frames (0.13 s) are less than the 0.2 s mix, so both clips are still being blended
        // and the arm's exact angle is left open.
        for (int f = 0; f < 8; f++) player.Step(skeleton, Frame);
        Assert.Equal("shoot", player.GetCurrent(0)!.Clip.Name);
        Assert.NotEqual(0f, skeleton.FindBone("arm")!.ARotation);
    }
}
