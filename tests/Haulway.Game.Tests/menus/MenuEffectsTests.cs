/*
 * Steps the menu's small visual effects frame by frame and compares alpha, fill or flip state with
 * values worked out from their speed. Each effect is put on an inactive object, given its fields
 * and then activated, because activation is what sets its starting state. Expected lengths are the
 * distance to cover divided by the speed, times 60 frames, with a few frames of slack for
 * rounding. The last test needs no frames: it fills stat widgets through a direct Init call.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Menus;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.Menus;

/// <summary>The faders, fill animators and sprite flipper, stepped at 1/60 s frames of scaled time.</summary>
public sealed class MenuEffectsTests
{
    /// <summary>
    /// The default alpha of 0.5 is neither end of the range, so a starting alpha of 0 or 1 must
    /// have been set by the fader. The red colour lets a test see that the other channels are left
    /// alone.
    /// </summary>
    static (GameObject Object, Image Image, FadeInOut Fader) Fader(FadeInOut.Type type, float speed, float startAlpha = 0.5f)
    {
        var o = MenuObjects.Inactive("Fader");
        var image = o.AddComponent<Image>();
        image.Color = Color.Red.WithAlpha(startAlpha);
        var fader = o.AddComponent<FadeInOut>();
        fader.type = type;
        fader.speed = speed;
        o.SetActive(true);
        return (o, image, fader);
    }

    /// <summary>
    /// One pass takes 60 / speed frames, so speed 4 gives 15, and the two-way type needs two
    /// passes, 120 at speed 1. The alpha after hiding equals the starting alpha: a FadeIn falls
    /// from 1 towards 0 and is back at 1 once hidden, ready for its next showing.
    /// </summary>
    [Theory]
    [InlineData(FadeInOut.Type.FadeIn, 1f, 1f, 60, 1f)]
    [InlineData(FadeInOut.Type.FadeIn, 4f, 1f, 15, 1f)]
    [InlineData(FadeInOut.Type.FadeOut, 1f, 0f, 60, 0f)]
    [InlineData(FadeInOut.Type.FadeOut, 2f, 0f, 30, 0f)]
    [InlineData(FadeInOut.Type.FadeInOut, 1f, 0f, 120, 0f)]
    public void A_fader_starts_from_its_type_and_hides_itself_after_its_time(FadeInOut.Type type, float speed, float startAlpha, int frames, float alphaAfter)
    {
        using var game = new GameHost();
        var (o, image, fader) = Fader(type, speed);
        Assert.Equal(startAlpha, image.Color.A);
        Assert.True(fader.IsActive);

        // A frame either way for the rounding of each run from one end of the alpha range to the other.
        game.Host.Step(frames - 2);
        Assert.True(o.ActiveSelf);
        // This brings the total to frames + 2, by which time the object must have hidden itself.
        game.Host.Step(4);

        Assert.False(o.ActiveSelf);
        Assert.False(fader.IsActive);
        Assert.Equal(alphaAfter, image.Color.A);
        Assert.Equal(1f, image.Color.R);
    }

    [Fact]
    public void A_fade_in_overlay_shows_opaque_again_when_re_enabled()
    {
        using var game = new GameHost();
        var (o, image, _) = Fader(FadeInOut.Type.FadeIn, 1f);
        // The fade lasts 60 frames and 1.05 seconds make 63, enough to be past its end.
        game.Host.StepSeconds(1.05);
        Assert.False(o.ActiveSelf);

        o.SetActive(true);

        Assert.Equal(1f, image.Color.A);
        game.Host.StepSeconds(0.5);
        // Half a second into the second showing the alpha is about half, so the fade runs again
        // from the start at its normal speed.
        Assert.InRange(image.Color.A, 0.47f, 0.53f);
    }

    [Fact]
    public void A_two_way_fader_disabled_while_falling_starts_at_zero_still_falling_and_hides_next_frame()
    {
        using var game = new GameHost();
        var (o, image, _) = Fader(FadeInOut.Type.FadeInOut, 1f);
        // One second up and half a second down leave the alpha near 0.5 and falling.
        game.Host.StepSeconds(1.5);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);

        o.SetActive(false);
        o.SetActive(true);
        // Enabling resets the alpha to 0 but keeps the falling direction, so the next frame
        // reaches the bottom at once and hides the object instead of starting a new rise.
        Assert.Equal(0f, image.Color.A);
        game.Host.Step();

        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// Unlike the fader above, this effect begins at whatever alpha the image already has, so the
    /// helper takes it as a required argument.
    /// </summary>
    static (GameObject Object, Image Image) Reducer(AlphaReducing.Type type, float rate, float startAlpha)
    {
        var o = MenuObjects.Inactive("Reducer");
        var image = o.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(startAlpha);
        var reducer = o.AddComponent<AlphaReducing>();
        reducer.type = type;
        reducer.alphaReduce = rate;
        o.SetActive(true);
        return (o, image);
    }

    /// <summary>
    /// The types run opposite to those of FadeInOut: here FadeOut falls to 0 and FadeIn rises to 1.
    /// From 0.5 at rate 1 the fall takes 30 frames, and from 0.25 the rise covers 0.75 in 45. After
    /// hiding, the alpha sits at the opposite end, 1 for FadeOut and 0 for FadeIn.
    /// </summary>
    [Theory]
    [InlineData(AlphaReducing.Type.FadeOut, 1f, 0.5f, 30, 1f)]
    [InlineData(AlphaReducing.Type.FadeOut, 2f, 1f, 30, 1f)]
    [InlineData(AlphaReducing.Type.FadeIn, 1f, 0.25f, 45, 0f)]
    public void The_alpha_reducer_runs_from_the_image_s_own_alpha_and_hides_itself(AlphaReducing.Type type, float rate, float startAlpha, int frames, float alphaAfter)
    {
        using var game = new GameHost();
        var (o, image) = Reducer(type, rate, startAlpha);

        game.Host.Step(frames - 2);
        Assert.True(o.ActiveSelf);
        game.Host.Step(3);

        Assert.False(o.ActiveSelf);
        Assert.Equal(alphaAfter, image.Color.A);
    }

    [Fact]
    public void The_pulsing_reducer_logs_ping_each_frame_it_rises_and_pong_each_frame_it_falls()
    {
        using var game = new GameHost();
        using var log = new LogCapture();
        var (o, image) = Reducer(AlphaReducing.Type.FadeInOut, 2f, 0f);
        var seen = new HashSet<string>();

        // At rate 2 one sweep takes about 30 frames, so 150 frames cover several turns in both
        // directions.
        for (var frame = 0; frame < 150; frame++)
        {
            var before = image.Color.A;
            log.Clear();
            game.Host.Step();
            var after = image.Color.A;

            // The lines go to the error log, one per frame, and clearing the log before each step
            // keeps the frames apart. A frame in which the alpha does not rise counts as Pong.
            Assert.Equal(new[] { after > before ? "Ping" : "Pong" }, log.Errors.ToArray());
            seen.Add(log.Errors.Single());
        }

        Assert.Equal(2, seen.Count);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void A_slider_fills_from_zero_to_its_scene_value_in_value_over_speed_seconds_each_time_it_shows()
    {
        using var game = new GameHost();
        var o = MenuObjects.Inactive("Slider");
        var slider = o.AddComponent<Slider>();
        slider.Value = 0.6f;
        var fill = o.AddComponent<FillSlider>();
        fill.Speed = 0.3f;

        for (var showing = 0; showing < 2; showing++)
        {
            // The target is read again for each showing because the first run may end slightly
            // above 0.6, and that value is what the second run fills to.
            var target = slider.Value;
            o.SetActive(true);
            Assert.Equal(0f, slider.Value);
            Assert.False(fill.isFill);

            var frames = game.Host.StepUntil(() => fill.isFill, 300, "a full slider");

            // From 0.6 at 0.3 a second the fill needs 2 seconds, about 120 frames, so roughly 119
            // to 122 are accepted.
            Assert.InRange(frames, (int)(target / 0.3f * 60f) - 1, (int)(target / 0.3f * 60f) + 2);
            // The last step may overshoot by one frame's worth, 0.3 / 60 = 0.005, and the small
            // extra term covers float rounding.
            Assert.InRange(slider.Value, target, target + 0.3f / 60f + 1e-4f);
            Assert.True(slider.Value >= 0.6f);
            o.SetActive(false);
        }
    }

    /// <summary>
    /// The frame counts are target / speed x 60: 1 at 0.5 gives 120, 0.75 at 1 gives 45, and 0.2 at
    /// 2 gives 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 120, 1f)]
    [InlineData(0.75f, 1f, 45, 0.75f)]
    [InlineData(0.2f, 2f, 6, 0.2f)]
    public void An_image_fills_to_its_scene_fill_and_then_stops(float target, float speed, int frames, float reached)
    {
        using var game = new GameHost();
        var o = MenuObjects.Inactive("Bar");
        var image = o.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = target;
        o.AddComponent<FillImage>().Speed = speed;
        o.SetActive(true);
        Assert.Equal(0f, image.FillAmount);

        game.Host.Step(frames - 2);
        Assert.True(image.FillAmount < reached);
        game.Host.Step(3);
        var after = image.FillAmount;
        // Three more seconds would carry an unstopped fill visibly further, so an unchanged amount
        // shows that it has ended.
        game.Host.StepSeconds(3);

        Assert.InRange(after, reached, reached + speed / 60f + 1e-4f);
        Assert.Equal(after, image.FillAmount);
    }

    /// <summary>
    /// An axis flips when its component is 1. The last row shows that 0.5 and even 0.99 are not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, false)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(1f, 1f, true, true)]
    [InlineData(0.5f, 0.99f, false, false)]
    public void The_sprite_flips_on_its_axes_first_after_a_tenth_then_every_twentieth_of_a_second(float x, float y, bool flipsX, bool flipsY)
    {
        using var game = new GameHost();
        var o = MenuObjects.Inactive("Beacon");
        var sprite = o.AddComponent<SpriteRenderer>();
        o.AddComponent<SpriteFlipping>().direction = new Vector2(x, y);
        o.SetActive(true);
        // Frames of a hundredth of a second are fine enough to tell the 0.1 second delay from the
        // 0.05 second interval.
        game.Host.FrameSeconds = 0.01f;

        // Calls fall at 0.11 s + 0.05 s x k of game time: nineteen of them by 1.03 s.
        var changes = 0;
        var last = (sprite.FlipX, sprite.FlipY);
        var firstAt = -1;
        for (var frame = 1; frame <= 103; frame++)
        {
            game.Host.Step();
            // Both axes are compared as a pair, so a flip of X and Y in the same frame counts as
            // one change and the third row still expects 19.
            if ((sprite.FlipX, sprite.FlipY) != last)
            {
                changes++;
                firstAt = firstAt < 0 ? frame : firstAt;
                last = (sprite.FlipX, sprite.FlipY);
            }
        }

        var flips = flipsX || flipsY;
        Assert.Equal(flips ? 19 : 0, changes);
        if (flips)
        {
            Assert.InRange(firstAt, 10, 12);
            // Nineteen is odd, so a flipping axis ends flipped and one that stays still ends at
            // false.
            Assert.Equal(flipsX, sprite.FlipX);
            Assert.Equal(flipsY, sprite.FlipY);
        }
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_every_effect()
    {
        using var game = new GameHost();
        var (fader, fadeImage, _) = Fader(FadeInOut.Type.FadeIn, 1f);
        var bar = MenuObjects.Inactive("Bar");
        var barImage = bar.AddComponent<Image>();
        barImage.FillAmount = 1f;
        bar.AddComponent<FillImage>().Speed = 1f;
        bar.SetActive(true);
        var beacon = MenuObjects.Inactive("Beacon");
        var sprite = beacon.AddComponent<SpriteRenderer>();
        beacon.AddComponent<SpriteFlipping>();
        beacon.SetActive(true);
        // One frame at normal speed starts the effects before the freeze. It moves each by about 1
        // / 60 = 0.017, which the 0.02 tolerance below allows for.
        game.Host.Step();

        Time.TimeScale = 0f;
        // Two seconds of unscaled time would finish both one-second effects, so values that stay
        // near their start show that they follow scaled time.
        game.Host.StepSeconds(2);

        Assert.True(fader.ActiveSelf);
        Assert.Equal(1f, fadeImage.Color.A, 0.02f);
        Assert.Equal(0f, barImage.FillAmount, 0.02f);
        Assert.False(sprite.FlipX);
    }

    [Fact]
    public void A_stat_of_75_shows_its_name_and_a_three_quarter_bar()
    {
        using var game = new GameHost();
        var heading = new GameObject("Heading").AddComponent<Label>();
        var bar = new GameObject("Bar").AddComponent<Image>();
        var other = new GameObject("Other").AddComponent<Image>();
        // Stat values are on a scale of 100, so 75 fills 0.75 of the bar and 20 fills 0.2. The
        // second stat has no heading label, and Init must still fill its bar.
        var item = new ItemAttributes
        {
            itemsstats = new[]
            {
                new ItemStats { statName = "Speed", statValue = 75f, statHeadingTxt = heading, statFillerImage = bar },
                new ItemStats { statName = "Brake", statValue = 20f, statFillerImage = other },
            },
        };

        item.Init();

        Assert.Equal("Speed", heading.Text);
        Assert.Equal(0.75f, bar.FillAmount);
        Assert.Equal(0.2f, other.FillAmount);
    }
}
