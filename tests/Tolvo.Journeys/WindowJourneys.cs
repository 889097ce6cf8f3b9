using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The real program, not the driven one: started in a window on a virtual X screen, found there, seen to draw the
/// login scene and closed by the signal a desktop sends at log-out.
/// </summary>
public sealed class WindowJourneys
{
    /// <summary>Real time any one step may take; the whole test stays well under a minute when all is well.</summary>
    internal static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(30);

    [VirtualScreenFact]
    public void The_program_opens_its_window_on_a_virtual_screen_draws_the_login_and_quits_on_a_signal()
    {
        var folder = Directory.CreateTempSubdirectory("tolvo-window-").FullName;
        Process? screen = null;
        Process? app = null;
        try
        {
            screen = StartScreen(out var display);
            app = StartApp(display, Path.Combine(folder, "data"));
            var window = FindWindow(display, app);

            // The window first shows the start-up screen; the login follows once the backend has answered.
            var clock = Stopwatch.StartNew();
            var seen = "no picture";
            while (true)
            {
                Assert.False(app.HasExited, "the program ended before it drew the login: " + ReadLog(folder));
                var picture = Run("xwd", display, "-id", window, "-silent");
                if (picture.Length > 0)
                {
                    var shot = XwdPicture.Read(picture);
                    seen = shot.Describe();
                    if (shot.LooksLikeLogin()) break;
                }
                Assert.True(clock.Elapsed < StepLimit, $"the window did not draw the login within {StepLimit.TotalSeconds} s: {seen}");
                Thread.Sleep(250);
            }

            // SIGTERM, as a session's end sends it: the program saves and leaves with success.
            Run("kill", null, "-TERM", app.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(app.WaitForExit(StepLimit), "the program did not quit on SIGTERM");
            app.WaitForExit();
            Assert.Equal(0, app.ExitCode);
            var log = ReadLog(folder);
            Assert.Contains("SIGTERM: quitting", log);
            Assert.DoesNotContain("[ERR]", log);
            Assert.DoesNotContain("[FTL]", log);
        }
        finally
        {
            Stop(app);
            Stop(screen);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Starts Xvfb on a display number it picks itself, and returns that display.</summary>
    internal static Process StartScreen(out string display)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var reading = process.StandardOutput.ReadLineAsync();
        if (!reading.Wait(StepLimit) || reading.Result is not { Length: > 0 } number)
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb named no display");
        }
        display = ":" + number.Trim();
        return process;
    }

    internal static Process StartApp(string display, string data, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(AppDriver.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tolvo.Desktop.dll"));
        foreach (var arg in new[] { "--data", data, "--size", "432x936" }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment["SDL_VIDEO_DRIVER"] = "x11";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The id of the program's visible window, looked for until a bound. The search is repeated rather than left
    /// to wait by itself: an X tool that starts while the screen is still settling can give up at once.
    /// </summary>
    internal static string FindWindow(string display, Process app)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var found = Run("xdotool", display, "search", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture));
            var id = System.Text.Encoding.ASCII.GetString(found).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (id.Length > 0) return id[0];
            Assert.False(app.HasExited, "the program ended before its window appeared");
            Assert.True(clock.Elapsed < StepLimit, "no window of the program appeared within " + StepLimit.TotalSeconds + " s");
            Thread.Sleep(250);
        }
    }

    /// <summary>Runs an X tool on the display and returns what it printed; it is killed if it outlasts a step.</summary>
    internal static byte[] Run(string tool, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (display != null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var output = new MemoryStream();
        var copying = process.StandardOutput.BaseStream.CopyToAsync(output);
        if (!process.WaitForExit(StepLimit)) Stop(process);
        copying.Wait(StepLimit);
        return output.ToArray();
    }

    internal static void Stop(Process? process)
    {
        if (process == null) return;
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
    }

    internal static string ReadLog(string folder)
    {
        var logs = Path.Combine(folder, "data", "logs");
        if (!Directory.Exists(logs)) return "";
        using var text = new StringWriter();
        foreach (var file in Directory.EnumerateFiles(logs, "*.log").Order(StringComparer.Ordinal))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            text.Write(reader.ReadToEnd());
        }
        return text.ToString();
    }
}

/// <summary>Skips the window test, saying why, where the virtual screen's tools are not installed.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "the virtual screen is an X server: Linux only";
        else if (new[] { "Xvfb", "xdotool", "xwd" }.Where(t => !OnPath(t)).ToList() is { Count: > 0 } missing)
            Skip = $"{string.Join(", ", missing)} not installed (./test installs them on Debian): the real window is not tried";
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}

/// <summary>A window's picture as xwd writes it: a big-endian header, a colour table, then rows of pixels.</summary>
sealed class XwdPicture
{
    readonly Vector3[] pixels;
    public int Width { get; }
    public int Height { get; }

    XwdPicture(int width, int height, Vector3[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public static XwdPicture Read(byte[] file)
    {
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(i * 4, 4));
        var headerSize = (int)Field(0);
        var (width, height) = ((int)Field(4), (int)Field(5));
        var lsbFirst = Field(7) == 0;
        var (bitsPerPixel, bytesPerLine) = ((int)Field(11), (int)Field(12));
        var masks = new[] { Field(14), Field(15), Field(16) };
        var start = headerSize + (int)Field(19) * 12;
        Assert.True(bitsPerPixel is 24 or 32, $"xwd wrote {bitsPerPixel} bits a pixel; 24 or 32 are read");
        var size = bitsPerPixel / 8;
        Assert.True(file.Length >= start + bytesPerLine * height, "the picture is cut short");
        var pixels = new Vector3[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = file.AsSpan(start + y * bytesPerLine + x * size, size);
                uint value = 0;
                for (var i = 0; i < size; i++) value |= (uint)at[lsbFirst ? i : size - 1 - i] << (8 * i);
                var rgb = masks.Select(m => m == 0 ? 0f : (value & m) >> BitOperations.TrailingZeroCount(m)).ToArray();
                pixels[y * width + x] = new Vector3(rgb[0], rgb[1], rgb[2]);
            }
        return new XwdPicture(width, height, pixels);
    }

    /// <summary>The mean colour of a block given in fractions of the picture, top left at 0,0.</summary>
    public Vector3 Mean(float left, float top, float right, float bottom)
    {
        var sum = Vector3.Zero;
        var count = 0;
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                sum += pixels[y * Width + x];
                count++;
            }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    public int Colours => pixels.Distinct().Count();

    /// <summary>The share of a block's pixels, given as for <see cref="Mean"/>, that differ from another picture's.</summary>
    public float Differs(XwdPicture other, float left, float top, float right, float bottom)
    {
        var (changed, count) = (0, 0);
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                if (Vector3.Distance(pixels[y * Width + x], other.pixels[y * Width + x]) > 24) changed++;
                count++;
            }
        return count == 0 ? 0 : changed / (float)count;
    }

    static float Light(Vector3 c) => (c.X + c.Y + c.Z) / 3;

    /// <summary>
    /// The login as it is drawn: a night sky with stars, the creature, and under it the card whose first button, the
    /// phone sign-in, is pale on the dark card.
    /// </summary>
    public bool LooksLikeLogin() =>
        Colours > 1000 && Light(Sky) < 90 && Light(PhoneButton) > 150 && Light(PhoneButton) - Light(Sky) > 100;

    Vector3 Sky => Mean(0.70f, 0.50f, 0.95f, 0.60f);

    Vector3 PhoneButton => Mean(0.12f, 0.81f, 0.28f, 0.84f);

    public string Describe() => $"{Width}x{Height}, {Colours} colours, sky {Sky}, phone button {PhoneButton}";
}
