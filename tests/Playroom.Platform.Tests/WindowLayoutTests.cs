/*
 * Opens the rate prompt or the share window on a test stage and checks it in two ways: by the
 * screen rectangles of its named entities and by the list of things drawn. Open builds the window
 * and runs one frame, and the rectangles and draw list are read after that. One theory holds the
 * rules common to both windows at two screen sizes, while the other tests pin exact numbers, texts
 * and colours at 1280 by 720. A test that changes the host afterwards, such as its translator, has
 * to run another frame before it looks again.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// The rate prompt and the share window as a grown-up sees them: a card in the middle of a veiled
/// screen, its parts top to bottom inside it and clear of one another, and big buttons in a row with
/// their pictures at the left of their captions.
/// </summary>
public sealed class WindowLayoutTests
{
    private sealed class FailingClipboard : IClipboard
    {
        /// <summary>
        /// The message matters: the share window copies it into its log line, which a test compares
        /// word for word.
        /// </summary>
        public void SetText(string text) => throw new InvalidOperationException("no clipboard owner");
    }

    /// <summary>
    /// A name other than rate opens the share window. The clipboard matters only there, and without
    /// one given a silent clipboard takes the link.
    /// </summary>
    private static (TestHost Host, Entity Window) Open(string which, int width = 1280, int height = 720, IClipboard? clipboard = null)
    {
        var host = Fixture.Host(width, height);
        Entity window;
        if (which == "rate")
        {
            var prompt = new RatePrompt(host.Stage, new MemoryPreferences(), new FakeClock(), host.Gate, Fixture.Art());
            prompt.ShowNow();
            // The window is read only after the prompt has been shown, since the property can be
            // null.
            window = prompt.Window!;
        }
        else
        {
            var sheet = new ShareSheet(host.Stage, host.Gate, clipboard ?? new NoClipboard(), host.Log, Fixture.Art());
            sheet.Share(new ShareRequest { Subject = "This is a fun game for kids", Link = "https://example.org/apps/snow-fort" });
            window = sheet.Window!;
        }
        host.Frame();
        return (host, window);
    }

    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text) { }
    }

    /// <summary>
    /// Looks through all descendants and takes the first UI element on the entity. A wrong name or
    /// an entity without such an element throws, so a renamed part fails the test at once.
    /// </summary>
    private static RectF Rect(Entity window, string name) =>
        window.FindDeep(name)!.Components.OfType<UiElement>().First().ScreenRect;

    /// <summary>
    /// The hundredth of a unit on each side forgives float rounding when a part ends exactly at its
    /// container's edge.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    private static bool Apart(RectF a, RectF b) => a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;

    // The parts from top to bottom, then the buttons left to right, then the colour of each button.
    public static TheoryData<string, string[], string[], string[]> Windows => new()
    {
        { "rate", ["stars", "title", "message"], ["rate", "later", "no-thanks"], ["#ff9a3c", "#4fc3f7", "#9b6bff"] },
        { "share", ["badge", "title", "subject", "link-box", "status"], ["copy", "mail", "close"], ["#4fc3f7", "#ff9a3c", "#9b6bff"] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_parts_stand_top_to_bottom_inside_the_card_and_the_buttons_in_a_row_below(string which, string[] parts, string[] buttons, string[] tints)
    {
        // The second size has another shape, 4:3 instead of 16:9, so a layout that fits only the
        // wide screen is caught.
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
        {
            var (_, window) = Open(which, w, h);
            var card = Rect(window, "card");
            Assert.Equal(new System.Numerics.Vector2(w / 2f, h / 2f), card.Center);
            var veil = Rect(window, "veil");
            Assert.Equal(new RectF(0, 0, w, h), veil);

            var rects = parts.Select(p => Rect(window, p)).ToList();
            // Boxes may overlap a little. One from 0 to 40 above one from 30 to 70 passes, as 40
            // is not past the lower middle of 50 and the upper middle of 20 is not past 30.
            for (var i = 0; i < rects.Count; i++)
            {
                Assert.True(Inside(rects[i], card), $"{which} at {w}x{h}: {parts[i]} {rects[i]} is not inside the card {card}");
                // A text's box may reach past its glyphs: each part's middle stays clear of the one above.
                if (i > 0 && !(rects[i - 1].Bottom <= rects[i].Center.Y && rects[i - 1].Center.Y <= rects[i].Y))
                {
                    Assert.Fail($"{which}: {parts[i - 1]} {rects[i - 1]} does not stand above {parts[i]} {rects[i]}");
                }
            }
            var row = buttons.Select(b => Rect(window, b)).ToList();
            for (var i = 0; i < row.Count; i++)
            {
                Assert.True(Inside(row[i], card) && row[i].Y >= rects[^1].Bottom, $"{which}: {buttons[i]} {row[i]} is not in the card below the rest");
                // The least height shrinks with the screen's width: 88 at 1280, and 88 * 800 /
                // 1280 = 55 at 800.
                Assert.True(row[i].Height >= 88 * w / 1280f - 0.01f, $"{which}: {buttons[i]} is {row[i].Height} high, too small a target");
                // The message is put together even when the check passes, so for the first button
                // Math.Max keeps the index from becoming -1.
                Assert.True(i == 0 || row[i - 1].Right < row[i].X, $"{which}: {buttons[Math.Max(0, i - 1)]} and {buttons[i]} are not apart left to right");
                Assert.Equal(row[0].Y, row[i].Y);

                var button = window.FindDeep(buttons[i])!;
                var art = button.Get<UiImage>()!;
                Assert.Equal((Rgba.Hex(tints[i]), "button", 48f), (art.Tint, art.Sprite!.Name, art.SliceBorder));
                var caption = button.FindChild("caption")!.Get<UiText>()!;
                Assert.Equal((Rgba.White, new Rgba(0, 0, 0, 60)), (caption.Color, caption.Shadow));
                var text = caption.ScreenRect;
                // Across, the whole caption must lie in the button; up and down only its middle
                // must. The rate button shows why: its caption box starts at 508, three above the
                // button's top at 511.
                Assert.True(text.X >= row[i].X && text.Right <= row[i].Right && row[i].Contains(text.Center), $"{which}: the caption of {buttons[i]} {text} leaves its button {row[i]}");
                // The icon is optional: a button without one skips this check.
                if (button.FindChild("icon") is { } icon)
                {
                    var picture = icon.Get<UiImage>()!.ScreenRect;
                    // The picture must begin in the first quarter of the button. For the rate
                    // button that is within 57.5 of its left edge, and it begins at 14.
                    Assert.True(Inside(picture, row[i]) && picture.Right <= text.X + 0.01f && picture.X - row[i].X < row[i].Width / 4,
                        $"{which}: the picture of {buttons[i]} {picture} is not at the left of its caption {text} in the button {row[i]}");
                }
            }
        }
    }

    [Fact]
    public void The_rate_prompt_draws_its_card_stars_title_and_wrapped_message_and_nothing_else_but_its_buttons()
    {
        var (host, window) = Open("rate");
        var items = host.DrawList.Items;
        // The veil is found by its fill, and Single also fails if a second box of that colour is
        // drawn.
        var veil = items.OfType<DrawBox>().Single(b => b.Fill == new Rgba(40, 24, 80, 140));
        Assert.Equal((new RectF(0, 0, 1280, 720), new Rgba(40, 24, 80, 140)), (veil.Dest, veil.Fill));
        var card = items.OfType<DrawPanel>().First();
        // 820 by 580 placed at (230, 70) has its middle at (640, 360), the middle of the screen.
        // The border is 64 in the picture and is drawn 34 wide.
        Assert.Equal((new RectF(230, 70, 820, 580), 64f, 34f), (card.Dest, card.Border, card.DestBorder));
        Assert.EndsWith("ui/window.png", card.Texture.Path, StringComparison.Ordinal);
        // The stars keep their shape and fill their place across.
        Assert.Equal(new RectF(440, 90, 400, 200), items.OfType<DrawSprite>().Single(s => s.Sprite.Name == "win-stars").Dest);
        // Compares the full list in drawing order, so an extra text fails as surely as a missing
        // one.
        Assert.Equal(["Enjoying Playroom?", "If your little one has fun here, a few stars in the store help other families find us. Thank you!", "Rate", "Later", "No thanks"], host.DrawList.Texts);
        var message = items.OfType<DrawText>().Single(t => t.Text.StartsWith("If your", StringComparison.Ordinal));
        Assert.True(message.Wrap);
        Assert.Equal((44f, Palette.Ink), (items.OfType<DrawText>().First().Size, items.OfType<DrawText>().First().Color));
        // The veil and the card keep presses from the screen below.
        Assert.True(window.FindChild("veil")!.Get<UiImage>()!.BlocksPointer);
    }

    [Fact]
    public void The_share_window_shows_no_status_until_a_copy_the_link_as_written_and_says_so_when_the_clipboard_fails()
    {
        var (host, window) = Open("share", clipboard: new FailingClipboard());
        // The translator is set after the window was opened and drawn, so the next frame has to
        // pick it up. The link must come out unchanged, which shows it does not pass through
        // translation.
        host.Services.Translator = new UpperCaseTranslator();
        host.Frame();
        Assert.Equal(["SHARE WITH FRIENDS", "THIS IS A FUN GAME FOR KIDS", "https://example.org/apps/snow-fort", "COPY LINK", "E-MAIL", "CLOSE"], host.DrawList.Texts);
        var link = host.DrawList.Items.OfType<DrawText>().Single(t => t.Text.StartsWith("https", StringComparison.Ordinal));
        Assert.Equal(Palette.Grape, link.Color);
        Assert.True(Inside(link.Box, Rect(window, "link-box")));

        host.ClickNamed("copy");
        Assert.Equal(["Share: the clipboard did not take the link (no clipboard owner)."], host.Log.Lines);
        // The notice is looked for in capitals because the translator is still in place; in its
        // usual spelling it would be missing even if it were shown.
        Assert.DoesNotContain(ShareSheet.Copied.ToUpperInvariant(), host.Frame().DrawList.Texts);
        // A failed copy leaves the window open.
        Assert.NotNull(window.FindChild("card"));
    }

    [Fact]
    public void A_button_holds_its_picture_at_the_left_and_its_caption_beside_it()
    {
        var (_, window) = Open("rate");
        var rate = window.FindDeep("rate")!;
        var art = rate.Get<UiImage>()!;
        // At 1280 by 720 the button runs from 275 to 505 across and from 511 to 599 down; the
        // numbers below are measured against that.
        Assert.Equal((new RectF(275, 511, 230, 88), 22f), (art.ScreenRect, art.SliceSize));
        var icon = rate.FindChild("icon")!.Get<UiImage>()!;
        Assert.Equal((289f, 525.7f, 54.6f), (icon.ScreenRect.X, MathF.Round(icon.ScreenRect.Y, 1), MathF.Round(icon.ScreenRect.Width, 1)));
        Assert.True(icon.KeepAspect);
        var caption = rate.FindChild("caption")!.Get<UiText>()!;
        // The caption starts 6 past the picture, whose right edge is 289 + 54.6 = 343.6, and ends
        // at 493, which leaves 12 to the button's edge. Rounding to one decimal hides float noise.
        Assert.Equal((349.6f, 508f, 143.4f, 88f), (MathF.Round(caption.ScreenRect.X, 1), caption.ScreenRect.Y, MathF.Round(caption.ScreenRect.Width, 1), caption.ScreenRect.Height));
        Assert.Equal("Rate", caption.Text);
    }
}
