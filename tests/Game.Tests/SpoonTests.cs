/*
 * Exercises the mixing spoon from waiting to finished: its hand hints, the layer that fades in as
 * it stirs, its sounds and the limits of its movement. Three tests build a small scene with Bench,
 * whose Stir component counts the calls that report a finished mixture. The hint test instead
 * plays two scenes prepared by other test classes. The tests press or move the pointer, run frames
 * and then assert, so the exact frame counts are part of what is checked.
 */
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Tests;

public class SpoonTests
{
    private sealed class Stir : Component, IStirStep
    {
        /// <summary>
        /// A count rather than a flag, so two calls in the finishing frame fail the test just as
        /// none would.
        /// </summary>
        public int Done;
        public void afterMakingMixture() => Done++;
    }

    private static readonly Sprite Picture = new("test/spoon", new Vector2(0.6f, 2f));

    /// <summary>A spoon under "Mixing" over a holder with one active, transparent layer.</summary>
    private static HeadlessHost Bench(out MixingSpoonDrag spoon, out SpriteRenderer layer, out Stir step)
    {
        // A lambda can't capture out parameters, so the builder fills these locals and they are
        // copied out once it has run.
        MixingSpoonDrag? s1 = null;
        SpriteRenderer? l1 = null;
        Stir? st = null;
        var host = GameHost.WithScenes(("Stir", s =>
        {
            s.Camera();
            s.Sound("DragSound");
            s.Sound("mixing");
            var mixing = s.Root("Mixing");
            st = mixing.Add<Stir>();
            var holder = s.Root("Holder");
            // An inactive sibling comes first, so the fade must reach the active child and not
            // simply the first one.
            holder.Child("Other").Inactive().Add<SpriteRenderer>();
            var active = holder.Child("Active");
            l1 = active.Add<SpriteRenderer>(r => { r.Sprite = Picture; r.Color = Color.Invisible; });
            // Starts switched off, so finding it enabled later proves that stirring turned it on.
            active.Add<Animator>(a => a.Enabled = false);
            var indicator = s.Root("IndicatorMixing").Inactive();
            var o = mixing.Child("Spoon", 0.2f, -0.3f);
            o.Add<SpriteRenderer>(r => r.Sprite = Picture);
            s1 = o.Add<MixingSpoonDrag>(d => { d.mixtures = holder; d.indicator = indicator; });
        }
        ));
        host.Frames();
        spoon = s1!;
        layer = l1!;
        step = st!;
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_spoon_waits_a_hand_shows_the_tap_then_the_stir_and_goes_while_it_is_held(bool iceCream)
    {
        using var host = iceCream ? IceCreamCuttingTests.SpoonWaiting("Kiwi", out _) : MixingTests.ReadyToStir();
        var spoon = host.GetAny(iceCream ? "Stirrer" : "Mixing/Spoon");
        var tap = host.GetAny("Spoon Tap Hint").GetComponent<GestureHint>()!;
        var stir = host.GetAny("Spoon Stir Hint").GetComponent<GestureHint>()!;
        host.Frames();
        Assert.True(tap.IsShowing);
        Assert.False(stir.IsShowing);
        // The fingertip rests on the spoon.
        Assert.True(spoon.GetComponent<SpriteRenderer>()!.Bounds.Contains(tap.Transform.Position.XY()));

        host.TapAt(HeadlessHost.CentreOf(spoon));
        host.Frames();
        Assert.False(tap.IsShowing);
        Assert.False(stir.IsShowing, "not while the spoon hops into the bowl");
        host.Seconds(1.2);
        Assert.True(stir.IsShowing);
        // The next press lands where the hint points, which checks that following the hint really
        // takes hold of the spoon.
        var handle = stir.Transform.Position.XY();
        Assert.True(spoon.GetComponent<SpriteRenderer>()!.Bounds.Contains(handle));

        // Held, the hand goes; let go before the mixture is done, it comes back.
        host.PressAt(handle);
        host.Frames(3);
        Assert.False(stir.IsShowing);
        host.ReleaseAt(handle);
        host.Frames();
        Assert.True(stir.IsShowing);
        Assert.False(tap.IsShowing);

        // The pointer is held still from here: time spent holding the spoon inside the bowl
        // completes the mixture, without any movement. Completion shows as the drag component
        // disappearing from the spoon.
        host.PressAt(handle);
        Assert.True(host.RunUntil(() => spoon.GetComponent<MixingSpoonDrag>() is null, 3));
        host.ReleaseAt(handle);
        host.Frames();
        Assert.False(stir.IsShowing || tap.IsShowing);
    }

    [Fact]
    public void A_hundred_and_one_frames_inside_make_the_layer_opaque_and_the_next_one_finishes()
    {
        using var host = Bench(out var spoon, out var layer, out var step);
        var grab = spoon.Transform.Position.XY();
        host.PressAt(grab);
        host.Frames();
        Assert.NotNull(host.Find("IndicatorMixing"));
        Assert.Equal(new[] { "DragSound", "mixing" }, host.World.Audio.PlayLog.Select(p => p.Name));
        // The frame that took the press is not among the 101. They bring the layer to full alpha
        // while Done is still 0; the finish comes one frame later.
        host.Frames(101);
        Assert.True(layer.Color.A >= 1f);
        Assert.Equal(0, step.Done);
        Assert.True(layer.SceneObject.GetComponent<Animator>()!.Enabled);
        host.Frames();
        Assert.Equal(1, step.Done);
        Assert.False(layer.SceneObject.GetComponent<Animator>()!.Enabled);
        Assert.Null(host.Find("IndicatorMixing"));
        host.ReleaseAt(grab);
        host.Frames();
        Assert.True(spoon.IsDestroyed);
        Assert.Null(spoon.SceneObject.GetComponent<Collider>());
    }

    [Fact]
    public void At_the_edge_of_the_rectangle_nothing_stirs_and_the_mixing_sound_stops()
    {
        using var host = Bench(out var spoon, out var layer, out _);
        var grab = spoon.Transform.Position.XY();
        host.PressAt(grab);
        host.Frames();
        // A hair past the right edge (the pointer's trip through screen pixels rounds a little).
        host.MovePointer(grab + new Vector2(0.846f - 0.2f + 0.001f, 0));
        host.Frames(10);
        // Still zero although the press frame ran with the spoon inside, so that frame adds
        // nothing. The pointer is at x = 0.2 + 0.647 = 0.847, and the spoon is held at 0.846.
        Assert.Equal(0f, layer.Color.A, 4);
        Assert.Equal(0.846f, spoon.Transform.Position.X, 4);
        // Shows that the sound had started; without this, its absence from Playing could just mean
        // it was never played.
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "mixing");
        Assert.DoesNotContain(host.World.Audio.Playing, a => a.Name == "mixing");
    }

    [Fact]
    public void Dragged_far_to_the_upper_right_the_spoon_stays_in_the_rectangles_corner()
    {
        using var host = Bench(out var spoon, out var layer, out _);
        var grab = spoon.Transform.Position.XY();
        host.PressAt(grab);
        host.Frames();
        host.MovePointer(new Vector2(7, 4));
        host.Frames(3);
        // Both axes are limited separately: x stops at 0.846 instead of 7, y at -0.06 instead of
        // 4. Letting go leaves the spoon there rather than returning it to its start at (0.2,
        // -0.3).
        Assert.Equal(new Vector3(0.846f, -0.06f, 0), spoon.Transform.Position);
        host.ReleaseAt(new Vector2(7, 4));
        host.Frames();
        Assert.Equal(new Vector3(0.846f, -0.06f, 0), spoon.Transform.Position);
        Assert.Equal(1, host.World.Tweens.RunningOn(spoon.GetComponent<SpriteRenderer>()!)); // blinks again
    }
}
