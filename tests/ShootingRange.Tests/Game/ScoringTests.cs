/*
 * Checks how hits on a target's parts turn into score, hit counts, sounds and log lines. Each test
 * builds its own RangeFixture, brings a shot into a part with HitPart, by moving the shot, or by
 * firing the gun, and then reads the results. Lifetime figures come from the stored preferences,
 * while the count belonging to one flight comes from Hitpoint.Instance. That instance is shared
 * static state, so a test must read it after its own shot and before the next one replaces what it
 * holds.
 */
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class ScoringTests
{
    [Theory]
    [InlineData("head", "body", 1000, 1, "cue-head", false)]
    [InlineData("body", "head", 500, 1, "cue-body", false)]
    [InlineData("headdesert", "bodydesert", 1000, 0, "cue-head", true)]
    [InlineData("bodydesert", "headdesert", 500, 0, "cue-body", true)]
    public void A_hit_on_a_tagged_part_scores_once_with_its_cue_and_the_target_falls_and_stops(
        string tag, string otherTag, int points, int ownCount, string cue, bool stopsAnimator)
    {
        // Gives the head the head tag and the body the body tag whichever row runs. For "body" the
        // head gets otherTag, "head", so both parts stay in the same plain or desert family.
        using var f = new RangeFixture([2], partTag: tag == "head" || tag == "headdesert" ? tag : otherTag,
            bodyTag: tag == "body" || tag == "bodydesert" ? tag : otherTag);
        var figure = f.CurrentFigure(1);
        // Child 0 is the head and child 1 the body, so the prefix alone picks the part, desert
        // tags included.
        var part = figure.Transform.GetChild(tag.StartsWith("head", StringComparison.Ordinal) ? 0 : 1).Owner;
        // A non-zero start shows that points are added, not written over the score: 250 becomes
        // 1250 for a head and 750 for a body.
        f.Prefs.WriteInt("score", 250);
        f.HitPart(part);

        Assert.Equal(250 + points, f.Prefs.ReadInt("score"));
        Assert.Equal(1, f.Prefs.ReadInt("shotshitted"));
        // The stored count rises for all four tags, but the shot's own count rises only for the
        // plain ones; the desert rows expect 0 here.
        Assert.Equal(ownCount, Hitpoint.Instance!.shothittedd);
        Assert.Equal(1, f.Audio.Count(cue));
        Assert.Equal("asd", part.Tag);
        Assert.True(figure.GetComponent<RigidBody>()!.UseGravity, "the target falls");
        Assert.False(figure.GetComponent<targetAI>()!.Enabled, "and stops walking");
        Assert.Equal(1, f.Goal.counter); // its follow-up reported the clear
        Assert.True(Hitpoint.Instance.GetComponent<RigidBody>()!.IsKinematic, "the shot stops");
        Assert.True(f.Find("HUD/Marker").GetComponent<ShootingRange.Platform.UI.Image>()!.Enabled, "the hit marker shows");
        Assert.Equal(stopsAnimator, !Hitpoint.Instance.GetComponent<Animator>()!.Enabled);
        var log = f.T.Log;
        // Finds the last log line that is exactly "1", the new stored count. The line straight
        // after it must be the points, for example "1000 points", so the order of the two writes
        // matters.
        int n = log.ToList().LastIndexOf("1");
        Assert.True(n >= 0 && log[n + 1] == points + " points", "the new count, then the points, in the log");

        // The same part entered again scores nothing: its tag is "asd" now.
        f.HitPart(part);
        // Both totals must stand still, since a shot can enter a part more than once.
        Assert.Equal(250 + points, f.Prefs.ReadInt("score"));
        Assert.Equal(1, f.Prefs.ReadInt("shotshitted"));
    }

    [Theory]
    [InlineData("target")]
    [InlineData("Untagged")]
    public void A_part_with_any_other_tag_gives_nothing(string tag)
    {
        using var f = new RangeFixture([1], partTag: tag);
        var head = f.CurrentFigure(1).Transform.GetChild(0).Owner;
        f.HitPart(head);
        // Only clips whose names start with "cue" are counted, so other sounds may play without
        // failing the test.
        Assert.Equal((0, 0, 0), (f.Prefs.ReadInt("score"), f.Prefs.ReadInt("shotshitted"), f.Audio.Played.Count(p => p.Clip.Name.StartsWith("cue", StringComparison.Ordinal))));
        Assert.Equal(0, f.Goal.counter);
    }

    [Fact]
    public void One_shot_through_two_targets_scores_both_and_lifetime_counts_carry_over()
    {
        // Starting from 40 hits and 9000 points, a head and a body must end at 42 and 10500.
        using var f = new RangeFixture([3], before: p => { p.WriteInt("shotshitted", 40); p.WriteInt("score", 9000); });
        var first = f.CurrentFigure(1);
        f.HitPart(first.Transform.GetChild(0).Owner);
        // The same call now gives the next figure, because the first has been hit; the check below
        // guards against scoring one target twice.
        var second = f.CurrentFigure(1);
        Assert.NotSame(first, second);
        // The shot that scored stays active: a second part it enters scores too.
        var shot = Hitpoint.Instance!.Owner;
        // Puts the live shot inside the second figure, 0.8 above its origin in its own space. The
        // expected 1500 is 1000 for the first head plus 500, so this point has to lie in the body.
        // The two frames after it let the contact be reported.
        shot.Transform.Position = second.Transform.TransformPoint(new System.Numerics.Vector3(0, 0.8f, 0));
        f.T.Frames(2);
        Assert.Equal(9000 + 1500, f.Prefs.ReadInt("score"));
        Assert.Equal(42, f.Prefs.ReadInt("shotshitted"));
        Assert.Equal(2, Hitpoint.Instance.shothittedd);
    }

    [Fact]
    public void A_shot_object_flown_again_scores_as_a_new_shot_once_and_is_no_longer_the_live_one_between_flights()
    {
        // The short flight time makes the 0.6 second wait further down long enough for the shot to
        // be put away.
        using var f = new RangeFixture([3], shotSeconds: 0.5f);
        var gun = f.Gun;
        var player = FpsPlayer.Instance!.Owner;
        // Fires a real shot from the weapon's position at the centre of the figure's head, and
        // runs three frames for it to arrive. It returns the head so that the caller can compare
        // parts and tags later.
        SceneObject FireAt(SceneObject figure)
        {
            var eye = f.Weapons.Transform.Position;
            var head = figure.Transform.GetChild(0).Owner;
            Assert.True(gun.Fire(eye, RangeFixture.CentreOf(head) - eye, player));
            f.T.Frames(3);
            return head;
        }

        var firstHead = FireAt(f.CurrentFigure(1));
        Assert.Equal((1000, 1), (f.Prefs.ReadInt("score"), f.Prefs.ReadInt("shotshitted")));
        var shot = Hitpoint.Instance!.Owner;
        Assert.Equal(1, Hitpoint.Instance.shothittedd);
        Assert.True(shot.GetComponent<RigidBody>()!.IsKinematic, "the shot stops in the part");

        // Its time up, the shot is put away: no live shot, as when it was removed.
        f.T.Seconds(0.6);
        Assert.False(shot.ActiveSelf);
        // The object still exists, but an inactive shot must not count as live; code that asks
        // through Live gets null between flights.
        Assert.Null(ClassInstance.Live(Hitpoint.Instance));

        // The next flight is the same object, moving again, its count its own; the first part scores no more.
        var secondHead = FireAt(f.CurrentFigure(1));
        Assert.NotSame(firstHead, secondHead);
        Assert.Same(shot, Hitpoint.Instance!.Owner);
        // The count is 1 and not 2 because it starts again with each flight, though the object is
        // the same. The stored totals below do carry on, to 2000 and 2.
        Assert.Equal(1, Hitpoint.Instance.shothittedd);
        Assert.Equal((2000, 2), (f.Prefs.ReadInt("score"), f.Prefs.ReadInt("shotshitted")));
        Assert.Equal(("asd", "asd"), (firstHead.Tag, secondHead.Tag));
        Assert.Equal(2, f.Goal.counter);
        Assert.Equal(2, f.T.Lines.Count("shooting"));
    }

    [Fact]
    public void Every_shot_is_counted_by_the_hook_even_when_all_miss()
    {
        using var f = new RangeFixture([2]);
        // Eight rounds leave enough for the three shots, each of which must report that it fired.
        f.Weapons.Current!.Magazine = 8;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Weapons.FireOnce());
            f.T.Seconds(0.3);
        }
        // The stored count, the gun's own count and the log lines must agree, and none of them may
        // depend on a hit.
        Assert.Equal(3, f.Prefs.ReadInt("shootsFired"));
        Assert.Equal(3, f.Gun.ShotsFired);
        Assert.Equal(3, f.T.Lines.Count("shooting"));
        Assert.Equal(0, f.Prefs.ReadInt("shotshitted"));
    }
}
