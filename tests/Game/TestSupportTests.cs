/*
 * Exercises the test tools themselves: the log capture that fails a test on an undeclared error,
 * and the host's clicks and drags. The first half writes lines through the static Log and reads
 * them back from a LogCapture, which sorts them into declared and unexpected errors and throws
 * from Verify when any are unexpected. The second half builds a small panel, sends pointer input
 * through a TestHost and checks where it lands. Several tests end by declaring their errors,
 * because a capture or host must be disposed with nothing left unexpected.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;

namespace CropSlide.Tests;

/// <summary>The shared host's log check and its clicks by name, on the game's real input path.</summary>
public sealed class TestSupportTests
{
    /// <summary>
    /// A declaration matches as a case-sensitive part of the line: "can't be read" covers the first
    /// message, while "Level 3" does not cover "level 3 can't be read". Warnings and info lines
    /// need no declaration, and a declaration that matches nothing is no failure in itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "E:level 3 can't be read" }, new string[0], new[] { "level 3 can't be read" })]
    [InlineData(new[] { "E:level 3 can't be read" }, new[] { "can't be read" }, new string[0])]
    [InlineData(new[] { "E:level 3 can't be read", "E:store is gone" }, new[] { "level 3" }, new[] { "store is gone" })]
    [InlineData(new[] { "E:level 3 can't be read" }, new[] { "Level 3" }, new[] { "level 3 can't be read" })]
    [InlineData(new[] { "W:slow frame", "I:started" }, new string[0], new string[0])]
    public void An_error_line_fails_the_test_unless_it_was_declared(string[] lines, string[] declared, string[] unexpected)
    {
        var log = new LogCapture();
        foreach (var d in declared) log.ExpectError(d);
        // The first character picks the level and line[2..] drops the prefix, so "E:store is gone"
        // is logged as the error "store is gone".
        foreach (var line in lines)
            Log.Write(line[0] switch { 'E' => LogLevel.Error, 'W' => LogLevel.Warning, _ => LogLevel.Info }, line[2..]);

        Assert.Equal(unexpected, log.Unexpected);
        if (unexpected.Length == 0)
        {
            // With nothing unexpected, Dispose returning normally is the check.
            log.Dispose();
            return;
        }
        var failure = Assert.Throws<UnexpectedLogException>(log.Verify);
        foreach (var u in unexpected) Assert.Contains(u, failure.Message);
        // Declared late, the same lines no longer fail the test.
        foreach (var u in unexpected) log.ExpectError(u);
        log.Dispose();
    }

    [Fact]
    public void Clearing_the_lines_for_reading_keeps_their_errors_checked()
    {
        // Clear empties Errors, the list a test reads, but not the record behind Unexpected, so
        // clearing can't hide a failure.
        var log = new LogCapture();
        Log.Error("save failed");
        log.Clear();

        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "save failed" }, log.Unexpected);
        log.ExpectError("save failed");
        log.Dispose();
    }

    [Fact]
    public void Disposing_the_host_fails_on_an_undeclared_error_and_passes_a_declared_one()
    {
        // No using here: this Dispose is the call under test and has to throw.
        var host = new TestHost();
        Log.Error("presenter Shop failed: no data");
        var failure = Assert.Throws<UnexpectedLogException>(host.Dispose);
        Assert.Contains("presenter Shop failed: no data", failure.Message);

        // The second host's check runs in its own Dispose at the end of the method, where an
        // undeclared error would fail the test.
        using var declared = new TestHost();
        declared.Log.ExpectError("presenter Shop failed");
        Log.Error("presenter Shop failed: no data");
    }

    [Fact]
    public void An_assertion_that_failed_first_stays_in_the_report()
    {
        var log = new LogCapture();
        Log.Error("coins went negative");
        // The comparison fails on purpose and ThrowsAny catches it, yet Verify must carry that
        // very exception object as its inner one, so the log failure doesn't hide the first cause.
        var assertion = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Assert.Equal(3, 4));

        var failure = Assert.Throws<UnexpectedLogException>(log.Verify);
        Assert.Same(assertion, failure.InnerException);
        log.ExpectError("coins went negative");
        log.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_are_the_test_s_own_and_a_stray_thread_s_only_when_tests_run_one_at_a_time(bool catchStrays)
    {
        // CatchStrayLines is static, so the old value is put back in the finally block; otherwise
        // the setting would leak into later tests.
        var before = LogCapture.CatchStrayLines;
        LogCapture.CatchStrayLines = catchStrays;
        try
        {
            using var log = new LogCapture();
            // Thread.Start passes on the caller's execution context and UnsafeStart does not. That
            // is what makes the first line the test's own and the second a stray. Each Join comes
            // before the next step, which fixes the order of the two lines.
            var own = new Thread(() => Log.Warning("from the test's thread"));
            own.Start();
            own.Join();
            // A thread that does not carry the test's flow: another test running in parallel, or the unsafe thread pool.
            var stray = new Thread(() => Log.Warning("from outside every test"));
            stray.UnsafeStart();
            stray.Join();

            Assert.Equal(catchStrays ? new[] { "from the test's thread", "from outside every test" } : new[] { "from the test's thread" },
                log.All);
        }
        finally
        {
            LogCapture.CatchStrayLines = before;
        }
    }

    [Fact]
    public void An_error_declared_on_an_inner_capture_is_declared_on_the_outer_one()
    {
        // Both captures record the line, and the declaration made on the inner one has to outlive
        // it, since the outer one is checked after the inner is disposed.
        using var outer = new LogCapture();
        using (var inner = new LogCapture())
        {
            inner.ExpectError("bundle missing");
            Log.Error("bundle missing: Common");
        }
        Assert.Equal(new[] { "bundle missing: Common" }, outer.Errors);
        Assert.Empty(outer.Unexpected);
    }

    private static T Place<T>(UIComponent parent, T o, float x, float y, float w, float h) where T : UIObject
    {
        o.SetSize(w, h);
        o.SetXY(x, y);
        parent.AddChild(o);
        return o;
    }

    /// <summary>A panel with an OK button, a hidden one, an untouchable one, and one that a cover lies over.</summary>
    private static (UIButton ok, List<UIButton> stopped) Panel(TestHost host)
    {
        var panel = Place(host.Root, new UIComponent { name = "panel" }, 100, 200, 600, 600);
        var ok = Place(panel, new UIButton { name = "ok" }, 50, 50, 200, 80);
        var stopped = new List<UIButton>
        {
            Place(panel, new UIButton { name = "under" }, 50, 300, 200, 80),
            Place(panel, new UIButton { name = "hidden", visible = false }, 0, 0, 100, 100),
            Place(panel, new UIButton { name = "locked", touchable = false }, 400, 50, 100, 100),
        };
        // Added last, so it lies on top. It spans x 0 to 400 and y 250 to 450 in the panel, which
        // takes in the centre of "under" at (150, 340) but leaves "ok", which ends at y 130, free.
        Place(panel, new UIComponent { name = "cover", opaque = true }, 0, 250, 400, 200);
        host.Step();
        return (ok, stopped);
    }

    [Fact]
    public void Click_finds_the_button_by_its_path_and_presses_its_centre()
    {
        using var host = new TestHost();
        var (ok, _) = Panel(host);
        var clicks = new List<Vector2>();
        ok.onClick += _ => clicks.Add(host.ScreenToRoot(Input.mousePosition));

        host.Click("panel.ok");
        host.Click("ok");

        Assert.Equal(2, clicks.Count);
        // The centre in root space is 100 + 50 + 200/2 = 250 across and 200 + 50 + 80/2 = 290
        // down, for the full path and the bare name alike.
        Assert.All(clicks, at => Assert.Equal(new Vector2(250, 290), at));
    }

    [Theory]
    [InlineData("panel.cancel", "no UI object \"panel.cancel\"")]
    [InlineData("panel.under", "covered at its centre")]
    [InlineData("panel.hidden", "is not shown")]
    [InlineData("panel.locked", "is not touchable")]
    public void Click_fails_naming_what_stops_it(string path, string reason)
    {
        using var host = new TestHost();
        var (ok, stopped) = Panel(host);
        var clicked = 0;
        // The free "ok" button is counted too, so a press that went astray to it would also show.
        foreach (var b in stopped.Append(ok)) b.onClick += _ => clicked++;

        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => host.Click(path));

        Assert.Contains(reason, failure.Message);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void A_drag_in_root_space_ends_where_it_was_aimed()
    {
        using var host = new TestHost();
        var seen = new List<Vector2>();
        var area = new UIComponent { name = "area", opaque = true };
        area.SetSize(1080, 1920);
        area.onTouchEnd += _ => seen.Add(host.ScreenToRoot(Input.mousePosition));
        host.Root.AddChild(area);

        host.DragFromRoot(new Vector2(100, 100)).ToRoot(new Vector2(700, 1500));

        // Assert.Single also proves that the drag ended just once.
        Assert.Equal(new Vector2(700, 1500), Assert.Single(seen));
    }
}
