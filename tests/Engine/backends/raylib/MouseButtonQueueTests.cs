using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Inputs;

namespace CropSlide.Tests.Backends.Raylib;

/// <summary>Clicks shorter than a frame: the window's button events reach the frame even when the button is up again.</summary>
[Collection("World")]
public sealed class MouseButtonQueueTests
{
    // Events are "button+" for a press and "button-" for a release; held is the button's state when the frame reads it.
    [Theory]
    [InlineData("0+ 0-", false, true, true)]    // a click inside one frame
    [InlineData("0+ 0- 0+ 0-", false, true, true)] // a double click inside one frame still clicks
    [InlineData("0+", true, false, false)]      // still held: the held state gives the down edge, not the queue
    [InlineData("0-", false, false, false)]     // a release alone is the held state's up edge
    [InlineData("", false, false, false)]
    [InlineData("1+ 1-", false, false, false)] // another button's click is not the left button's
    public void A_press_already_released_when_the_frame_reads_it_gives_both_edges(string events, bool held, bool down, bool up)
    {
        var input = new InputState();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            MouseButtonQueue.Record(e[0] - '0', e[1] == '+');

        MouseButtonQueue.Drain(input, _ => held);

        Assert.Equal((down, up), (input.Down[0], input.Up[0]));
    }

    [Fact]
    public void A_drained_click_is_counted_once_and_a_right_click_stays_on_its_button()
    {
        var input = new InputState();
        MouseButtonQueue.Record(1, true);
        MouseButtonQueue.Record(1, false);
        MouseButtonQueue.Record(7, true); // outside the buttons the game reads

        MouseButtonQueue.Drain(input, _ => false);
        Assert.Equal(new[] { false, true, false }, input.Down);
        Assert.Equal(new[] { false, true, false }, input.Up);

        input.BeginFrame();
        MouseButtonQueue.Drain(input, _ => false);
        Assert.DoesNotContain(true, input.Down);
        Assert.DoesNotContain(true, input.Up);
    }

    [Fact]
    public void The_shipped_raylib_library_still_names_the_window_button_callback()
    {
        var lib = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so*", SearchOption.AllDirectories).FirstOrDefault();
        Assert.True(lib != null, "raylib's library was not copied next to the tests");

        var symbols = ElfSymbols.Read(lib, new[] { "GetWindowHandle", "glfwSetMouseButtonCallback", "no_such_symbol" });

        Assert.True(symbols.ContainsKey("GetWindowHandle"));
        Assert.True(symbols.ContainsKey("glfwSetMouseButtonCallback"), "without it clicks shorter than a frame are lost");
        Assert.False(symbols.ContainsKey("no_such_symbol"));
    }
}
