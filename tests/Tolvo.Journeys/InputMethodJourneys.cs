using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tolvo.Driver.Drive;
using static Tolvo.Journeys.WindowJourneys;

namespace Tolvo.Journeys;

/// <summary>
/// Chinese typed into the real window through fcitx5 with its pinyin engine, on a virtual screen and a session bus
/// of the test's own: the composition shows in the field, and the input method's restart leaves the program running
/// and typing Chinese.
/// </summary>
public sealed class InputMethodJourneys
{
    // Places in the 432 x 936 window, in its pixels.
    const int TaskBarX = 216, TaskBarY = 796, AddX = 380, AddY = 877, FieldX = 216, FieldY = 708, SaveX = 318, SaveY = 884;

    [InputMethodFact]
    public void Pinyin_composes_in_the_field_commits_and_types_again_after_the_input_method_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("tolvo-ime-").FullName;
        var data = Path.Combine(folder, "data");
        Process? screen = null, bus = null, app = null;
        var methods = new List<Process>();
        try
        {
            SignedIn(data);
            screen = StartScreen(out var display);
            bus = StartBus(folder, out var address);
            var environment = new Dictionary<string, string>
            {
                ["DISPLAY"] = display,
                ["DBUS_SESSION_BUS_ADDRESS"] = address,
                ["HOME"] = Path.Combine(folder, "home"),
                ["XDG_CONFIG_HOME"] = Path.Combine(folder, "home", ".config"),
                ["XDG_DATA_HOME"] = Path.Combine(folder, "home", ".local", "share"),
                ["XMODIFIERS"] = "@im=fcitx",
            };
            WriteProfile(environment["XDG_CONFIG_HOME"]);
            methods.Add(StartInputMethod(environment, replace: false));
            WaitFor(() => Owned(address), "fcitx5 did not take its name on the bus");

            app = StartApp(display, data, environment);
            var window = FindWindow(display, app);
            WaitFor(() => ReadLog(folder).Contains("typing through the input method's D-Bus frontend", StringComparison.Ordinal),
                "the program did not reach the input method: " + ReadLog(folder));
            WaitFor(() => ReadLog(folder).Contains("Finish ShowAfterLaunchPopups", StringComparison.Ordinal), "home did not settle");

            Click(display, window, TaskBarX, TaskBarY);
            Click(display, window, AddX, AddY);
            Click(display, window, FieldX, FieldY);
            var empty = Picture(display, window);

            // The composition is drawn in the field, not only in fcitx's popup.
            Type(display, window, "nihao");
            // The composition covers a tenth of the field's text box; the caret's blink, under one in a hundred.
            WaitFor(() => Picture(display, window).Differs(empty, 0.06f, 0.735f, 0.6f, 0.78f) > 0.03f, "the composition did not show in the field");
            Keys(display, window, "space");

            // Restarted, the input method is reconnected to, and Chinese is typed again.
            var before = Count(ReadLog(folder), "typing through the input method's D-Bus frontend");
            methods.Add(StartInputMethod(environment, replace: true));
            WaitFor(() => Count(ReadLog(folder), "typing through the input method's D-Bus frontend") > before,
                "the program did not reconnect to the restarted input method: " + ReadLog(folder));
            Assert.False(app.HasExited, "the program ended with the input method's restart: " + ReadLog(folder));
            // The new fcitx5 answers on the bus before its pinyin has loaded; until then it passes keys through, and
            // the app rightly types them as they are. It had the whole start of the app for that the first time.
            Thread.Sleep(TimeSpan.FromSeconds(6));
            Type(display, window, "nihao");
            Keys(display, window, "space");
            Click(display, window, SaveX, SaveY);
            Thread.Sleep(1500);

            Run("kill", null, "-TERM", app.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(app.WaitForExit(StepLimit), "the program did not quit on SIGTERM");
            app.WaitForExit();
            Assert.Equal(0, app.ExitCode);
            Assert.Contains("你好你好", SavedTodos(data));
            Assert.DoesNotContain("[ERR]", ReadLog(folder));
        }
        finally
        {
            Stop(app);
            foreach (var method in methods) Stop(method);
            Stop(bus);
            Stop(screen);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A data folder signed in to an account, made by the driver and laid out as the program keeps its own.</summary>
    static void SignedIn(string data)
    {
        Journey.Run("account 13800000052\nlaunch\nquit\n", new DriverOptions { DataDir = data });
        Directory.Move(Path.Combine(data, "backend"), Path.Combine(data, "Server"));
        File.Delete(Path.Combine(data, "driver-clock"));
    }

    /// <summary>The descriptions of the to-dos the program's backend stored.</summary>
    static List<string> SavedTodos(string data)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "Server", "tolvo-server.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT json FROM docs WHERE kind = 'todo'";
        using var rows = query.ExecuteReader();
        var found = new List<string>();
        while (rows.Read())
        {
            using var day = System.Text.Json.JsonDocument.Parse(rows.GetString(0));
            found.AddRange(day.RootElement.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("description").GetString() ?? ""));
        }
        return found;
    }

    static Process StartBus(string folder, out string address)
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(folder, "bus") })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var reading = process.StandardOutput.ReadLineAsync();
        if (!reading.Wait(StepLimit) || reading.Result is not { Length: > 0 } line)
        {
            Stop(process);
            throw new InvalidOperationException("dbus-daemon named no address");
        }
        address = line.Trim();
        return process;
    }

    /// <summary>Pinyin beside the keyboard layout, as a Chinese desktop sets fcitx5 up.</summary>
    static void WriteProfile(string config)
    {
        Directory.CreateDirectory(Path.Combine(config, "fcitx5"));
        File.WriteAllText(Path.Combine(config, "fcitx5", "profile"), """
            [Groups/0]
            Name=Default
            Default Layout=us
            DefaultIM=pinyin

            [Groups/0/Items/0]
            Name=keyboard-us
            Layout=

            [Groups/0/Items/1]
            Name=pinyin
            Layout=

            [GroupOrder]
            0=Default
            """);
        // Every input context starts in pinyin: a switch key would toggle a state that depends on when the key
        // arrives, before or after the field's context has taken the focus.
        File.WriteAllText(Path.Combine(config, "fcitx5", "config"), """
            [Behavior]
            ActiveByDefault=True
            """);
    }

    /// <summary>Starts fcitx5 in the foreground; with <paramref name="replace"/> it takes over from the one running.</summary>
    static Process StartInputMethod(IReadOnlyDictionary<string, string> environment, bool replace)
    {
        var start = new ProcessStartInfo("fcitx5") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (replace) start.ArgumentList.Add("-r");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("fcitx5 did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static bool Owned(string address)
    {
        var start = new ProcessStartInfo("dbus-send") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
        {
            "--bus=" + address, "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus",
            "org.freedesktop.DBus.GetNameOwner", "string:org.fcitx.Fcitx5",
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    static void WaitFor(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < StepLimit, failure);
            Thread.Sleep(200);
        }
    }

    static int Count(string text, string part)
    {
        var (count, at) = (0, 0);
        while ((at = text.IndexOf(part, at, StringComparison.Ordinal)) >= 0) (count, at) = (count + 1, at + part.Length);
        return count;
    }

    static void Click(string display, string window, int x, int y)
    {
        Run("xdotool", display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        // Long enough for the page or sheet it opens to finish moving in.
        Thread.Sleep(1500);
    }

    static void Keys(string display, string window, string keys)
    {
        Run("xdotool", display, "key", "--window", window, keys);
        Thread.Sleep(400);
    }

    static void Type(string display, string window, string text)
    {
        Run("xdotool", display, "type", "--delay", "80", text);
        Thread.Sleep(600);
    }

    static XwdPicture Picture(string display, string window) => XwdPicture.Read(Run("xwd", display, "-id", window, "-silent"));
}

/// <summary>Skips, saying why, where fcitx5 with pinyin, a D-Bus daemon or the virtual screen's tools are not installed.</summary>
public sealed class InputMethodFactAttribute : FactAttribute
{
    public InputMethodFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "fcitx5 runs on Linux only";
        else if (new[] { "Xvfb", "xdotool", "xwd", "dbus-daemon", "dbus-send", "fcitx5" }
                     .Where(t => !VirtualScreenFactAttribute.OnPath(t)).ToList() is { Count: > 0 } missing)
            Skip = $"{string.Join(", ", missing)} not installed: Chinese input through fcitx5 is not tried";
        else if (!File.Exists("/usr/share/fcitx5/addon/pinyin.conf"))
            Skip = "fcitx5's pinyin is not installed: Chinese input through fcitx5 is not tried";
        // fcitx5 takes its time to load pinyin after it answers on the bus, more on a busy machine: the window test
        // is run on purpose, not with every run of the suite.
        else if (Environment.GetEnvironmentVariable("TOLVO_INPUT_METHOD_TEST") != "1")
            Skip = "set TOLVO_INPUT_METHOD_TEST=1 to try Chinese input through fcitx5 in a real window";
    }
}
