/*
 * Checks what happens to a throw record after it is made: replay with interpolation, contact cues,
 * the text form, and the small rules for force draws and counted contacts. Records are built by
 * hand through the Record helper, so the expected positions can be worked out on paper.
 * ThrowReplay is advanced with elapsed times and writes its cue marks into the record itself.
 */
using System.Numerics;

public class ThrowRecordTests
{
    /// <summary>
    /// The one number X goes on a different axis for each die: x for left, y for middle, z for
    /// right. A replay that mixed up the dice would therefore read 0.
    /// </summary>
    static PhysicsAnimData Record(params (float Time, float X, bool Contact)[] frames) => new()
    {
        top = [4, 1, 5],
        frames = frames.Select(f => new AnimFrame
        {
            time = f.Time,
            lp = new Vector3(f.X, 0, 0), mp = new Vector3(0, f.X, 0), rp = new Vector3(0, 0, f.X),
            lr = Quaternion.Identity, mr = Quaternion.Identity, rr = Quaternion.Identity,
            isCollision = f.Contact,
        }).ToList(),
    };

    [Fact]
    public void The_replay_interpolates_between_the_frames_around_the_elapsed_time()
    {
        var replay = new ThrowReplay(Record((0, 0, false), (0.1f, 1, false), (0.2f, 3, false)));

        Assert.Equal(ReplayStep.Moved, replay.Advance(0.05f, out var a, out _));
        // Halfway between 0 and 1 gives 0.5. The later step at 0.15 lies halfway between 1 and 3
        // and gives 2, with Index at the upper frame of the pair.
        Assert.Equal(0.5f, a.Left.X, 4);
        Assert.Equal(ReplayStep.Moved, replay.Advance(0.15f, out var b, out _));
        Assert.Equal(2f, b.Mid.Y, 4);
        Assert.Equal(2, replay.Index);
        Assert.Equal(ReplayStep.Finished, replay.Advance(0.25f, out _, out _));
        Assert.Equal(3f, replay.Last.Right.Z);
    }

    [Fact]
    public void Each_recorded_contact_sounds_once_and_a_second_replay_is_silent()
    {
        var record = Record((0, 0, false), (0.1f, 1, true), (0.2f, 2, false), (0.3f, 3, true));
        int Cues()
        {
            var replay = new ThrowReplay(record);
            var cues = 0;
            // Steps of 0.01 advance about ten times within each 0.1 frame gap, so a cue tied to
            // the time span and not to the frame would be counted repeatedly.
            for (var t = 0f; t < 0.35f; t += 0.01f)
            {
                replay.Advance(t, out _, out var cue);
                if (cue) cues++;
            }
            return cues;
        }

        Assert.Equal(2, Cues());
        // The mark is set on the record's frames, even on one without a contact. That is why a new
        // ThrowReplay over the same record stays silent.
        Assert.True(record.frames[0].used);
        Assert.Equal(0, Cues());
    }

    /// <summary>
    /// Interpolation needs a pair of frames, so two is the smallest record accepted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_record_with_too_few_frames_is_refused(int frames)
    {
        var record = Record(Enumerable.Range(0, frames).Select(i => (i * 0.1f, 0f, false)).ToArray());
        Assert.Throws<ArgumentException>(() => new ThrowReplay(record));
    }

    [Fact]
    public void The_frame_text_lists_top_panels_then_time_and_middle_position()
    {
        var record = Record((0, 0, false), (0.0166667f, 1.26f, false));

        // The time keeps its digits while positions are rounded to one decimal, so 1.26 becomes
        // 1.3.
        Assert.Equal("ColorGameFrames={\ttop=415\n0,(0.0, 0.0, 0.0)\n0.0166667,(0.0, 1.3, 0.0)\n}", record.ToFrameText());
    }

    /// <summary>
    /// Draws up to 2000 are divided by 1000; above that the value is (2000 - n) / 1000, so 2001
    /// gives -0.001 and 3999 gives -1.999.
    /// </summary>
    [Theory]
    [InlineData(2000, 2f)]
    [InlineData(3999, -1.999f)]
    [InlineData(1, 0.001f)]
    [InlineData(2001, -0.001f)]
    public void Force_draws_fold_above_two_and_never_give_zero(int n, float force) =>
        Assert.Equal(force, ColorGameScene.ForceFromDraw(n), 5);

    /// <summary>
    /// The first contact is counted at 1.0, so 1.15 is too soon and 1.21 is late enough. The rail
    /// and wall are ignored by name, however late they come.
    /// </summary>
    [Theory]
    [InlineData("Floor", 1.0f, false)]
    [InlineData("midObj", 1.15f, false)]
    [InlineData("rightObj", 1.25f, true)]
    [InlineData("Floor", 1.21f, true)]
    [InlineData("handDrail", 2f, false)]
    [InlineData("WallLeft", 2f, false)]
    public void Contacts_count_for_dice_and_floor_at_most_once_per_fifth_of_a_second(string other, float time, bool counted)
    {
        var mark = new ContactMark();
        Assert.True(mark.OnContact("leftObj", 1.0f));
        mark.isCollision = false;

        Assert.Equal(counted, mark.OnContact(other, time));
        Assert.Equal(counted, mark.isCollision);
    }
}
