using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>The window backend's pure parts: letterboxing and mouse mapping, the display check, line breaking.</summary>
public class WindowLogicTests
{
    [Theory]
    // window w, h → scale, offset x, offset y, drawn w, h (virtual 768 × 1024)
    [InlineData(768, 1024, 1f, 0, 0, 768, 1024)]
    [InlineData(1280, 1024, 1f, 256, 0, 768, 1024)]   // wide: bars left and right
    [InlineData(768, 2048, 1f, 0, 512, 768, 1024)]    // tall: bars above and below
    [InlineData(384, 512, 0.5f, 0, 0, 384, 512)]
    [InlineData(1920, 1080, 1.0546875f, 555, 0, 810, 1080)]
    public void The_virtual_screen_fits_the_window_with_its_aspect_kept(int ww, int wh, float scale, int ox, int oy, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh, 768, 1024);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((ox, oy, w, h), (box.OffsetX, box.OffsetY, box.Width, box.Height));
    }

    [Fact]
    public void A_minimised_window_of_no_size_still_gives_a_usable_box()
    {
        var box = Letterbox.Fit(0, 0, 768, 1024);

        Assert.True(box.Scale > 0f && box.Width >= 1 && box.Height >= 1);
    }

    [Theory]
    // window mouse (top-left origin) → engine screen (virtual pixels, bottom-left origin), window 1280 × 1024
    [InlineData(256, 0, 0, 1024)]       // top-left corner of the drawn area
    [InlineData(1024, 1024, 768, 0)]    // bottom-right corner
    [InlineData(640, 512, 384, 512)]    // centre
    [InlineData(100, 10, -156, 1014)]   // over the left bar: outside the screen, not clamped
    public void The_mouse_maps_through_the_letterbox_with_y_up(float mx, float my, float sx, float sy)
    {
        var box = Letterbox.Fit(1280, 1024, 768, 1024);

        var screen = box.WindowToScreen(new Vector2(mx, my));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        Assert.Equal(new Vector2(mx, my), box.ScreenToWindow(screen));
    }

    [Fact]
    public void The_mouse_maps_back_through_a_scaled_box()
    {
        var box = Letterbox.Fit(384, 1024, 768, 1024); // half size, bars above and below

        Assert.Equal(new Vector2(768, 0), box.WindowToScreen(new Vector2(384, box.OffsetY + box.Height)));
        Assert.Equal(256, box.OffsetY);
        Assert.Equal(box.OffsetY, box.GlBottom(1024)); // bars are equal, so the GL bottom edge matches the top offset
    }

    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":7", null, true, "DISPLAY=:7 but no X server")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0.0", null, true, null)]
    [InlineData(null, "wayland-0", true, null)]
    [InlineData("otherhost:0", null, true, null)]      // remote: cannot be probed here, left to the window system
    [InlineData(null, null, false, null)]              // Windows and macOS need no variable
    public void The_display_check_names_what_is_missing(string? display, string? wayland, bool needsVariable, string? problem)
    {
        // Only display 0 "answers" in this table.
        var result = DisplayCheck.Problem(display, wayland, needsVariable, n => n == 0);

        if (problem is null) Assert.Null(result);
        else
        {
            Assert.NotNull(result);
            Assert.StartsWith("no display: ", result);
            Assert.Contains(problem, result);
        }
    }

    [Theory]
    [InlineData(":1", 1)]
    [InlineData(":12.0", 12)]
    [InlineData("unix:3", 3)]
    [InlineData("host:1", null)]
    [InlineData(":x", null)]
    public void Local_display_numbers_are_read_from_the_name(string display, int? number)
    {
        Assert.Equal(number, DisplayCheck.LocalDisplayNumber(display));
    }

    [Theory]
    // The fallback measurer makes every character 0.55 em: at size 20 that is 11 pixels.
    [InlineData("TAP TO PLAY", 1000f, "TAP TO PLAY")]
    [InlineData("TAP TO PLAY", 70f, "TAP TO|PLAY")]              // 77 px would not fit
    [InlineData("TAP TO PLAY", 40f, "TAP|TO|PLAY")]
    [InlineData("UNBREAKABLEWORD", 30f, "UNBREAKABLEWORD")]       // too wide alone: kept whole
    [InlineData("ONE\nTWO THREE", 60f, "ONE|TWO|THREE")]          // hard breaks first, then wrapping
    [InlineData("A\n\nB", 1000f, "A||B")]
    public void Overlay_text_breaks_at_newlines_and_wraps_between_words(string text, float width, string expected)
    {
        var lines = new List<string>();
        var breaker = new GuiPainter.LineBreaker(text, FallbackTextMeasurer.Instance, 20, width);
        while (breaker.Next(out var line)) lines.Add(line.ToString());

        Assert.Equal(expected, string.Join('|', lines));
    }

    [Fact]
    public void The_codepoint_list_is_sorted_without_repeats_or_controls()
    {
        var list = FontCodepoints.Build(["zz\n\tz", "é", null, "点点"]);

        Assert.Equal(list.Distinct().OrderBy(c => c), list);
        Assert.DoesNotContain('\n', list);
        Assert.DoesNotContain('\t', list);
        Assert.Contains('点', list);
        Assert.Contains(0x20, list);
        Assert.Contains(0xFF, list);
        Assert.DoesNotContain(0x7F, list); // DEL is not printable
    }
}
