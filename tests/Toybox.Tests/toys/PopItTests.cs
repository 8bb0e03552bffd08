/*
 * Tests the three bubble boards (classic, shaped and rainbow) through the simulated screen, using
 * IPopBoard where they behave alike and the concrete controllers where they differ. A round is a
 * number of presses equal to the number of notes; when it runs out, the board either waits at
 * Continue or, during the ad cooldown, turns over by itself. A note's state is the sign of its Z
 * scale, which flips with each press that counts. Other tests cover model locks kept in
 * PlayerPrefs, colours, backgrounds and button marks. Animations and the lock-out between presses
 * take time, so taps are followed by timed runs.
 */
using System.Numerics;
using Brell;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Tests.Ads;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.PopIt;

namespace Toybox.Tests.Toys;

public class PopItTests
{
    /// <summary>
    /// Reads the children of the current board in order on each call. Changing the model replaces
    /// the board, so a list taken earlier would hold notes of the old one.
    /// </summary>
    private static List<SceneObject> Notes(IPopBoard c) =>
        Enumerable.Range(0, c.listPopNote!.ChildCount).Select(i => c.listPopNote.GetChild(i).SceneObject).ToList();

    /// <summary>
    /// One tap for each note is exactly one round on a fresh board. The wait afterwards lets the
    /// last press take effect before the caller looks at the count or at Continue.
    /// </summary>
    private static void PressAll(TestApp app, IPopBoard c)
    {
        foreach (var n in Notes(c)) app.Host.Tap(n);
        app.Host.RunSeconds(0.7);
    }

    [Fact]
    public void A_round_of_presses_shows_Continue_and_pressing_it_asks_for_an_ad_and_turns_the_board_over()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        int notes = c.listPopNote!.ChildCount;
        Assert.Equal(notes, c.countPopNote);

        var first = Notes(c)[0];
        app.Host.Tap(first);
        // By 0.35 s the flip has finished and Z has gone from 1 to about -1; the further 0.4 s
        // passes before the count is read and the same note is tapped again.
        app.Host.RunSeconds(0.35);
        Assert.True(first.Transform.LocalScale.Z < -0.99f, "the note turned inside out");
        app.Host.RunSeconds(0.4);
        Assert.Equal(notes - 1, c.countPopNote);
        app.Host.Tap(first); // the round counts presses, not notes
        app.Host.RunSeconds(0.7);
        Assert.Equal(notes - 2, c.countPopNote);
        Assert.True(first.Transform.LocalScale.Z > 0.99f, "pressed again, it turns back");

        // The first note has used two presses, so skipping two notes leaves exactly the presses
        // still owed. The round ends with the second note never touched and the first one turned
        // back up.
        foreach (var n in Notes(c).Skip(2)) app.Host.Tap(n);
        app.Host.RunSeconds(0.7);
        Assert.Equal(0, c.countPopNote);
        Assert.True(c.Gate.IsShown);
        // the payoff: confetti over the board and a chime at its own pitch
        Assert.True(c.roundBurst!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime" && p.Pitch == 1f);

        // Older requests are dropped so that Single sees only the one Continue makes.
        app.Ads.Clear();
        app.Host.Tap(c.continueBtn!.GetComponent<Button>()!);
        app.DismissAdError();
        Assert.Equal(new AdRequest(AdKind.Interstitial, "Pop It Classic", 0), app.Ads.Single());
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(1.0);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Whoosh");
        Assert.True(Vector3.Distance(PopItScenes.BoardPosition, c.popIt!.Transform.Position) < 1e-4f, "the hop lands where it began");
        // rotStart is the pose the board now rests in: half a turn about Y.
        Assert.Equal(180f, c.Board!.rotStart.Y, 1);
        Assert.Equal(notes, c.countPopNote);
        Assert.False(c.rotating);
        // the notes keep their state: the new face shows the other side of the same notes
        Assert.Equal(notes - 2, Notes(c).Count(n => n.Transform.LocalScale.Z < 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_quick_second_tap_within_the_lock_out_neither_un_pops_the_note_nor_counts(int mode)
    {
        var app = TestApp.Start();
        app.Open(mode);
        // The shared interface lets one test body drive all three controllers; the mode number
        // picks which instance is live.
        IPopBoard c = mode switch { 1 => PopToyController.instance!, 2 => PopItController.instance!, _ => PopIt2Controller.instance! };
        int before = c.countPopNote;
        var note = Notes(c)[0];
        // Kept for comparison: a second press that got through would bring the note back to this
        // scale.
        var rest = note.Transform.LocalScale;
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(note);
        app.Host.RunSeconds(0.1);
        app.Host.Tap(note); // inside the lock-out
        app.Host.RunSeconds(0.9);
        Assert.Equal(before - 1, c.countPopNote);
        // The scale, the count and the sound are checked separately, because a press let through
        // by mistake could show in just one of them.
        Assert.NotEqual(rest, note.Transform.LocalScale); // still popped
        Assert.Single(app.Engine.Audio.History(), p => p.Clip.StartsWith("Pop", StringComparison.Ordinal));
    }

    [Theory]
    // which board, whether its Continue clicks
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Continue_turns_each_board_over_and_only_the_classic_board_clicks(int mode, bool clicks)
    {
        var app = TestApp.Start();
        app.Open(mode);
        IPopBoard c = mode switch { 1 => PopToyController.instance!, 2 => PopItController.instance!, _ => PopIt2Controller.instance! };
        PressAll(app, c);
        var button = app.Find<Button>("ContinueButton");
        Assert.True(button.SceneObject.ActiveSelf);
        // Cleared after the round, so the click and the whoosh looked for below can only come from
        // Continue and the turn it starts.
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(button);
        app.DismissAdError();
        Assert.Equal(clicks, app.Engine.Audio.History().Any(p => p.Clip == "Btn"));
        Assert.False(button.SceneObject.ActiveSelf);
        app.Host.RunSeconds(1.2);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Whoosh");
        Assert.Equal(c.listPopNote!.ChildCount, c.countPopNote);
    }

    [Fact]
    public void A_round_finished_during_the_ad_cooldown_turns_over_without_Continue()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        // Starts the ad cooldown before the round ends; without it the finished round would stop
        // at Continue and the board would not turn.
        app.Session.WaitAds();
        PressAll(app, c);
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(1.0);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Whoosh");
        Assert.True(Vector3.Distance(PopItScenes.BoardPosition, c.popIt!.Transform.Position) < 1e-4f, "the hop lands where it began");
        Assert.Equal(180f, c.Board!.rotStart.Y, 1);
    }

    [Fact]
    public void Sliding_a_held_finger_presses_every_note_it_enters()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        // Notes whose heights agree to two decimals form a row. The row with the most notes is
        // taken and sorted from left to right, so its ends give the swipe's start and finish.
        var row = Notes(c).GroupBy(n => MathF.Round(n.Transform.LocalPosition.Y, 2)).OrderByDescending(g => g.Count()).First()
            .OrderBy(n => n.Transform.LocalPosition.X).ToList();
        var from = app.ScreenPointOf(row[0]);
        var to = app.ScreenPointOf(row[^1]);
        // The end lies 25 pixels beyond the last note's centre, so the finger passes right through
        // it. With so few steps, notes lying between two finger positions have to be caught along
        // the path.
        app.Host.Drag(from, to + Vector2.Normalize(to - from) * 25, steps: 3); // a fast swipe: three frames across the row
        app.Host.RunSeconds(0.7);
        Assert.All(row, n => Assert.True(n.Transform.LocalScale.Z < 0, n.Name + " was pressed"));
        // Each note in the row is counted once, even though the finger may spend more than one
        // frame on it.
        Assert.Equal(Notes(c).Count - row.Count, c.countPopNote);
    }

    [Fact]
    public void Presses_pop_at_a_random_pitch_vibrate_and_tilt_the_board_mirrored_once_it_is_turned_over()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        app.Engine.Audio.ClearHistory();
        // The highest note is far from the board's middle, so pressing it tips the board clearly
        // about X.
        var top = Notes(c).OrderByDescending(n => n.Transform.Position.Y).First();
        app.Host.Tap(top);
        // The tilt is short-lived, so it is read 0.15 s after the press, while it still shows.
        app.Host.RunSeconds(0.15);
        float tiltFront = c.Board!.Transform.EulerAngles.X;
        var pops = app.Engine.Audio.History().Where(p => p.Clip.StartsWith("Pop", StringComparison.Ordinal)).ToList();
        Assert.Single(pops);
        Assert.InRange(pops[0].Pitch, 0.5f, 1.5f);
        Assert.Contains(40L, app.Host.Bridge.Vibrations);

        // With the cooldown running, the round below turns the board over without a tap on
        // Continue.
        app.Session.WaitAds();
        app.Host.RunSeconds(1);
        // One press of this round was spent above, so the count runs out one note before the loop
        // ends.
        foreach (var n in Notes(c)) app.Host.Tap(n);
        app.Host.RunSeconds(2);
        Assert.Equal(180f, c.Board.rotStart.Y, 1);
        top = Notes(c).OrderByDescending(n => n.Transform.Position.Y).First();
        app.Host.Tap(top);
        app.Host.RunSeconds(0.15);
        float tiltBack = c.Board.Transform.EulerAngles.X;
        // Euler angles are compared as signed values: 350 degrees becomes -10, while 10 stays 10.
        static float Signed(float deg) => deg > 180 ? deg - 360 : deg;
        // A real tilt is required first, because with no tilt both signs would be 0 and the mirror
        // check would pass for nothing.
        Assert.True(MathF.Abs(Signed(tiltFront)) > 1f);
        Assert.Equal(MathF.Sign(Signed(tiltFront)), -MathF.Sign(Signed(tiltBack)));
    }

    [Fact]
    public void Models_and_colours_change_the_board_and_a_stored_lock_asks_for_a_rewarded_ad()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        Assert.True(PlayerPrefs.GetBool("PopToyModel3", false), "the start-up badge pass stores models from 1 on as locked");
        // Model 0 is left out because it is not locked, which leaves a badge on each of the
        // others.
        Assert.All(c.iconAds.Skip(1), b => Assert.True(b!.ActiveSelf));

        var before = c.popIt;
        app.Host.Tap(app.Find<Button>("Model 3"));
        app.DismissAdError();
        // A failed rewarded ad must leave the same board object in place, not a rebuilt copy.
        Assert.Same(before, c.popIt);
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);

        PlayerPrefs.SetBool("PopToyModel3", false); // as a watched ad would leave it
        app.Host.RunSeconds(21); // the rewarded request started the ad cooldown
        // Continue has to be showing when the model is changed, since the checks below expect the
        // change to ask for an interstitial and to close the prompt.
        PressAll(app, c);
        Assert.True(c.Gate.IsShown);
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("Model 3"));
        app.DismissAdError();
        Assert.Equal(AdKind.Interstitial, app.Ads.Single().Kind);
        Assert.False(c.Gate.IsShown);
        Assert.NotSame(before, c.popIt);
        Assert.True(before!.IsDestroyed);
        Assert.Equal("Board Star", c.popIt!.Name);
        // The new model may have another number of notes, so the round is measured against the new
        // board.
        Assert.Equal(c.listPopNote!.ChildCount, c.countPopNote);

        app.Host.Tap(app.Find<Button>("Color 5"));
        var colour = c.materials[5].Color;
        // On this board a colour goes to every note, and the next check expects it on the body as
        // well; the rainbow board colours a single note instead.
        Assert.All(Notes(c), n => Assert.Equal(colour, n.GetComponentInChildren<MeshRenderer>()!.Material.Color));
        Assert.Equal(colour, c.popIt.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
    }

    [Fact]
    public void Model_locks_are_kept_across_runs()
    {
        // AdApp is used here because the ad has to play to its end and grant the reward, where the
        // other tests only dismiss a failed one.
        var app = AdApp.Start();
        app.Open(PopItToy.Classic);
        app.Host.Tap(app.Find<Button>("Model 4")); // stored as locked: a rewarded ad, watched to the end
        Assert.Equal(AdKind.Rewarded, app.Ads.Last().Kind);
        app.Host.RunUntil(() => AdApp.View.RewardEarned, 5);
        app.CloseAd();
        app.Host.Frame(3); // the reward is checked a frame after the close
        Assert.False(PopToyController.instance!.iconAds[4]!.ActiveSelf);
        Assert.Equal("Board Hexagon", PopToyController.instance.popIt!.Name);
        // The second run has to read its lock state from what the first one stored, and its
        // controller is a new instance that must be fetched again.
        var again = app.Restart();
        again.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        Assert.False(c.iconAds[4]!.ActiveSelf);
        // Model 5 was not unlocked, so its badge shows that the stored reward belongs to model 4
        // alone.
        Assert.True(c.iconAds[5]!.ActiveSelf);
        int presses = 0;
        AdAssignment.Requested += _ => presses++;
        again.Host.Tap(again.Find<Button>("Model 4"));
        // Counts ad requests through the event: an unlocked model must change without asking for
        // one.
        Assert.Equal(0, presses);
        Assert.Equal("Board Hexagon", c.popIt!.Name);
    }

    [Fact]
    public void Shaped_boards_bring_their_backgrounds_and_particles()
    {
        var app = TestApp.Start(seed: 3);
        app.Open(PopItToy.Shapes);
        var c = PopItController.instance!;
        Assert.Equal(PopItController.AmongUsTag, c.popIt!.Tag);
        Assert.True(c.iconAds[1]!.ActiveSelf);
        // An index in this list hides its badge even though the model is still locked, which the
        // badge left on model 2 sets apart from hiding them all.
        c.IconAdsIndexDisable.Add(1);
        c.ShowBadges();
        Assert.False(c.iconAds[1]!.ActiveSelf); // listed as always hidden
        Assert.True(c.iconAds[2]!.ActiveSelf);
        app.Host.Tap(Notes(c)[0]);
        Assert.Equal(1, c._keyAmongUsPS);
        Assert.True(c.AmongUsParticle[0].IsAlive);

        var seen = new HashSet<int>();
        for (int k = 0; k < 6; k++)
        {
            int previous = c.bgCurrent;
            // k % 2 alternates between models 2 and 3. Each pick must choose a background from 2
            // to 4 that differs from the one before, so a repeat fails straight away.
            c.OnClick_Model_Unlock_Btn(2 + k % 2); // the two winter boards
            Assert.InRange(c.bgCurrent, 2, 4);
            Assert.NotEqual(previous, c.bgCurrent);
            Assert.True(c.effectNoel!.ActiveSelf);
            seen.Add(c.bgCurrent);
            // Changing the background must also switch off the old one, or two would be active.
            Assert.Equal(1, c.backGrounds.Count(b => b.ActiveSelf));
        }
        Assert.True(seen.Count >= 2);
        // Leaving the winter boards must turn their effect off as well as change the background.
        c.OnClick_Model_Unlock_Btn(4);
        Assert.Equal(1, c.bgCurrent);
        Assert.False(c.effectNoel!.ActiveSelf);
        c.OnClick_Model_Unlock_Btn(6);
        Assert.Equal(0, c.bgCurrent);
    }

    [Fact]
    public void The_rainbow_board_colours_the_note_pressed_last_and_always_turns_from_its_first_pose()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Rainbow);
        var c = PopIt2Controller.instance!;
        var notes = Notes(c);
        app.Host.Tap(notes[3]);
        app.Host.RunSeconds(0.7);
        app.Host.Tap(app.Find<Button>("Color 2"));
        Assert.Equal(c.materials[2].Color, notes[3].GetComponentInChildren<MeshRenderer>()!.SharedMaterial.Color);
        // The neighbouring note is the control: it fails if the colour spreads beyond the last
        // note pressed.
        Assert.NotEqual(c.materials[2].Color, notes[4].GetComponentInChildren<MeshRenderer>()!.SharedMaterial.Color);

        app.Session.WaitAds();
        for (int round = 0; round < 2; round++)
        {
            foreach (var n in Notes(c)) app.Host.Tap(n);
            app.Host.RunSeconds(1.2);
            // Both rounds must end at 180 degrees. If a turn started from the pose the last one
            // left, the second round would end back near 0.
            Assert.Equal(180f, c.Board!.Transform.EulerAngles.Y, 1);
        }
    }

    [Fact]
    public void Model_and_colour_buttons_show_which_one_is_picked_and_a_refused_unlock_moves_nothing()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Classic);
        var c = PopToyController.instance!;
        // The button is looked up on each call, so the mark is read from what is on screen at that
        // moment.
        var model = (int i) => app.Find<Button>("Model " + i);
        var colour = (int i) => app.Find<Button>("Color " + i);
        Assert.True(ToyStage.IsPicked(model(0)));
        // A fresh board has its model marked but no colour, because none has been chosen yet.
        Assert.DoesNotContain(Enumerable.Range(0, 9), i => ToyStage.IsPicked(colour(i)));

        app.Host.Tap(colour(4));
        app.Host.Tap(colour(6));
        // Comparing the whole list shows that picking 6 also cleared the mark on 4.
        Assert.Equal([6], Enumerable.Range(0, 9).Where(i => ToyStage.IsPicked(colour(i))));

        app.Host.Tap(model(2)); // stored as locked: the rewarded ad fails, the board stays
        app.DismissAdError();
        Assert.True(ToyStage.IsPicked(model(0)));
        Assert.False(ToyStage.IsPicked(model(2)));

        // Writing the lock off directly stands in for a watched ad, so the same tap now goes
        // through and moves the mark from 0 to 2.
        PlayerPrefs.SetBool("PopToyModel2", false);
        app.Host.Tap(model(2));
        Assert.Equal("Board Heart", c.popIt!.Name);
        Assert.Equal([2], Enumerable.Range(0, 10).Where(i => ToyStage.IsPicked(model(i))));
    }

    [Fact]
    public void The_rainbow_board_marks_the_note_that_takes_the_next_colour()
    {
        var app = TestApp.Start();
        app.Open(PopItToy.Rainbow);
        var c = PopIt2Controller.instance!;
        Assert.False(c.colourTarget!.ActiveSelf); // nothing to colour yet
        var note = Notes(c)[7];
        app.Host.Tap(note);
        app.Host.RunSeconds(0.7);
        Assert.True(c.colourTarget.ActiveSelf);
        var p = c.colourTarget.Transform.Position;
        // Only X and Y are compared, so the marker may lie at another depth than the note.
        Assert.Equal(note.Transform.Position.X, p.X, 3);
        Assert.Equal(note.Transform.Position.Y, p.Y, 3);
        app.Host.Tap(app.Find<Button>("Color 1"));
        // The colour lands on the note the marker was over, which ties the marker to the note that
        // is really coloured.
        Assert.Equal(c.materials[1].Color, note.GetComponentInChildren<MeshRenderer>()!.SharedMaterial.Color);
        Assert.True(ToyStage.IsPicked(app.Find<Button>("Color 1")));
    }
}
