/*
 * Checks the slider's clamping, the parts it moves and reports to, and dragging by pointer. The
 * clamping test needs only a bare Slider; the other two load a one-scene headless host, find the
 * objects by name and read the outcome off them. Pointer input is followed by host.Step before
 * each assertion, because the drag is worked out during a frame.
 */
using System.Numerics;
using MilkshakeRally.Platform.UI;
using static MilkshakeRally.Platform.Tests.UI.SceneFixture;

namespace MilkshakeRally.Platform.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Both ends are inclusive: in the range 10 to 20, 25 gives 20 and 0 gives 10. NaN, which
    /// Math.Clamp would pass through, must land on the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.4f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(10f, 20f, 25f, 20f)]
    [InlineData(10f, 20f, 0f, 10f)]
    public void Value_is_clamped_to_the_range(float min, float max, float given, float expected)
    {
        var slider = new Slider { MaxValue = max, MinValue = min };
        slider.Value = given;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Value_changes_are_reported_once_and_move_the_fill_and_handle()
    {
        var reported = new List<float>();
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var bar = canvas.CreateChild("Bar");
            var fill = bar.CreateChild("Fill");
            fill.Add(new UiRect().Stretch());
            var handle = bar.CreateChild("Handle");
            var slider = bar.Add(new Slider
            {
                Fill = fill.Add(new Image()),
                Handle = handle.Add(new UiRect()),
            });
            slider.ValueChanged = reported.Add;
        });
        var slider = host.Find("Bar")!.Get<Slider>()!;

        // The second 0.3 is no change, 7 is clamped to 1 before it is reported, and the silent 0.6
        // still moves fill and handle, so the list ends as 0.3, 1.
        slider.Value = 0.3f;
        slider.Value = 0.3f;
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.6f);

        Assert.Equal([0.3f, 1f], reported);
        Assert.Equal(new Vector2(0.6f, 1f), host.Find("Fill")!.Get<UiRect>()!.AnchorMax);
        Assert.Equal(0.6f, host.Find("Handle")!.Get<UiRect>()!.AnchorMin.X);

        // A fill image with a fill method shows the value through its fill amount instead.
        var image = host.Find("Fill")!.Get<Image>()!;
        image.FillMethod = FillMethod.Vertical;
        slider.Direction = SliderDirection.BottomToTop;
        slider.Value = 0.25f;
        Assert.Equal(0.25f, image.FillAmount);
        // Bottom to top turns the anchor round: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, host.Find("Handle")!.Get<UiRect>()!.AnchorMin.Y); // y grows downwards
    }

    [Fact]
    public void Pointer_drags_an_interactable_slider_and_the_game_does_not_see_the_press()
    {
        using var host = Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var bar = canvas.CreateChild("Bar");
            Place(bar, 100, 100, 400, 20);
            bar.Add(new Slider());
        });
        var slider = host.Find("Bar")!.Get<Slider>()!;
        var input = host.Engine.Input;

        // The bar runs from x = 100 to 500, so x = 200 gives (200 - 100) / 400 = 0.25, x = 400
        // gives 0.75, and 900 is held at 1.
        input.MovePointer(new Vector2(200, 110));
        input.PointerDown();
        host.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.True(input.PointerConsumed);

        input.MovePointer(new Vector2(400, 300)); // off the bar: the drag goes on along its axis
        host.Step();
        Assert.Equal(0.75f, slider.Value, 4);
        input.MovePointer(new Vector2(900, 110));
        host.Step();
        Assert.Equal(1f, slider.Value);

        input.PointerUp();
        host.Step();
        // The bar's left end: a drag still alive would pull the value to 0.
        input.MovePointer(new Vector2(100, 110));
        host.Step();
        Assert.Equal(1f, slider.Value); // released: moving no longer drags

        slider.Interactable = false;
        // Halfway along the bar, where an interactable slider would go to 0.5.
        Tap(host, new Vector2(300, 110));
        Assert.Equal(1f, slider.Value);
    }
}
