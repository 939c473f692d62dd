using Engine.Hosting;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Tests.Hosting;

public class PointerButtonLatchTests
{
    // Each frame: the button state read that frame, whether a press event arrived since the last frame,
    // and the state the loop must see.
    public static TheoryData<string, (bool Down, bool Event, bool Seen)[]> Frames => new()
    {
        { "a press shorter than a frame is one frame down, then up", new[] { (false, true, false), (false, false, true), (false, false, false), (false, false, false) } },
        { "a held press whose event came a frame early is one press", new[] { (false, true, false), (true, false, true), (true, false, true), (false, false, false) } },
        { "a held press whose event came with it is one press", new[] { (true, true, true), (true, false, true), (false, false, false) } },
        { "a short click followed by a held press releases in between", new[] { (false, true, false), (false, false, true), (true, false, false), (true, false, true) } },
        { "no press, nothing", new[] { (false, false, false), (false, false, false) } },
    };

    /// <summary>
    /// A press event without the button down is held back one frame. If the button is then down,
    /// both count as one press; if not, the loop sees one frame of down. In the fourth case that
    /// made-up down is followed by a forced up, although the button is already held, so the second
    /// press has its own edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void The_loop_sees_every_press_once(string situation, (bool Down, bool Event, bool Seen)[] frames)
    {
        // One latch serves the whole sequence, because each answer depends on what earlier frames
        // left pending.
        var latch = new PointerButtonLatch();
        for (int i = 0; i < frames.Length; i++)
            Assert.True(frames[i].Seen == latch.Next(frames[i].Down, frames[i].Event), situation + ", frame " + i);
    }
}

public class FrameScheduleTests
{
    // A frame of 100 ticks scheduled to start at 1000: when the next one starts, by when this one started.
    [Theory]
    [InlineData(1000, 1100)] // on time: one frame on
    [InlineData(1040, 1100)] // late: the wait after it is shorter
    [InlineData(1150, 1100)] // over a frame late: the next one starts at once
    [InlineData(1250, 1350)] // more than two frames behind: the schedule starts again
    [InlineData(0, 100)]     // a schedule left far ahead (the rate changed): from now
    public void Late_frames_are_made_up_for_and_a_loop_far_behind_starts_again(long start, long next) =>
        Assert.Equal(next, WindowHost.NextFrameAt(1000, start, 100));
}

public class DisplayCheckTests
{
    // Installed libraries are named; "-" stands for none. A display answers unless it is ":dead"; it offers
    // OpenGL 3.3 unless it is ":nogl" (no driver) or ":old" (an older OpenGL only).
    [Theory]
    [InlineData(null, null, true, "libX11.so.6 libGLX.so.0", "DISPLAY is not set")]
    [InlineData(null, "wayland-0", true, "libX11.so.6 libGLX.so.0", "needs XWayland")]
    [InlineData(":0", null, true, "libGLX.so.0", "The X11 library libX11.so.6 is missing")]
    [InlineData(":dead", null, true, "libX11.so.6 libGLX.so.0", "The display :dead does not answer")]
    [InlineData(":0", null, true, "libX11.so.6", "neither libGLX.so.0 nor libGL.so.1 loads")]
    [InlineData(":nogl", null, true, "libX11.so.6 libGL.so.1", "libGL.so.1 loads but no driver makes a context")]
    [InlineData(":old", null, true, "libX11.so.6 libGLX.so.0", "offers OpenGL below 3.3 through libGLX.so.0")]
    [InlineData(":0", "wayland-0", true, "libX11.so.6 libGL.so.1", null)]
    [InlineData(":0", null, true, "libX11.so.6 libGLX.so.0 libGL.so.1", null)]
    [InlineData(null, null, false, "-", null)]
    public void A_window_is_made_only_with_its_libraries_and_a_display_that_answers(string? display, string? wayland, bool linux, string installed, string? problem)
    {
        var libraries = installed.Split(' ');
        string? glAsked = null;
        var result = DisplayCheck.Problem(display, wayland, linux, libraries.Contains, d => d != ":dead",
            gl => { glAsked = gl; return display switch { ":nogl" => DisplayCheck.Gl.NoDriver, ":old" => DisplayCheck.Gl.BelowRequired, _ => DisplayCheck.Gl.Ready }; });
        if (problem is null) Assert.Null(result);
        else Assert.Contains(problem, result);
        // OpenGL is asked of the first library that loads, in the window layer's order.
        if (glAsked is not null) Assert.Equal(DisplayCheck.GlNames.First(libraries.Contains), glAsked);
    }

    [Fact]
    public void An_x_server_that_is_not_there_does_not_answer()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display number with no socket file has no local server listening. First throws if all
        // of 600 to 649 are taken.
        var unused = Enumerable.Range(600, 50).First(n => !File.Exists("/tmp/.X11-unix/X" + n));
        Assert.False(DisplayCheck.X11Answers(":" + unused));
    }
}

/// <summary>
/// The platform log is process-wide, and xUnit does not run classes of one collection in parallel,
/// so other tests in it cannot mix their lines into the capture.
/// </summary>
[Collection(Platform.PlatformGlobals.Name)]
public class RaylibLogTests
{
    [Fact]
    public void Raylib_warnings_reach_the_platform_log_and_its_information_stays_out()
    {
        RaylibLog.Install();
        using var log = PlatformLog.Capture();
        Raylib.TraceLog(TraceLogLevel.Info, "raylib chatter");
        Raylib.TraceLog(TraceLogLevel.Warning, "raylib warning 42");
        RaylibLog.Quietly(() => Raylib.TraceLog(TraceLogLevel.Warning, "detail behind our own line"));

        Assert.True(log.Contains(LogLevel.Warning, "raylib warning 42"));
        Assert.False(log.Contains(LogLevel.Info, "raylib chatter"));
        Assert.True(log.Contains(LogLevel.Warning, "detail behind our own line"));
    }
}

public class MultisamplingTests
{
    [Theory]
    [InlineData(Multisampling.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(Multisampling.Auto, "softpipe", false)]
    [InlineData(Multisampling.Auto, "Mesa DRI swrast", false)]
    [InlineData(Multisampling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(Multisampling.Auto, null, false)]
    [InlineData(Multisampling.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(Multisampling.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Software_renderers_draw_without_multisampling_unless_asked(Multisampling setting, string? renderer, bool expected) =>
        Assert.Equal(expected, GlRenderer.Multisamples(setting, renderer));

    [Theory]
    [InlineData("on", Multisampling.On)]
    [InlineData(" OFF ", Multisampling.Off)]
    [InlineData("auto", Multisampling.Auto)]
    [InlineData("8x", null)]
    [InlineData(null, null)]
    public void The_setting_reads_on_off_and_auto(string? text, Multisampling? expected) => Assert.Equal(expected, GlRenderer.Parse(text));
}
