using System.Text.Json;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;
using NodaTime.Text;
using Tolvo.Desktop;
using Tolvo.Desktop.Options;
using Tolvo.Driver.Script;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.Platform;

namespace Tolvo.Driver.Child;

/// <summary>
/// The app under the driver, in its own process: the same session as <c>./run</c>, off screen, on the stepped
/// clock. It reads one script line at a time on standard input and answers each with one JSON line.
/// </summary>
sealed class DrivenApp(AppSession session, SteppedClock clock, IUiProbe probe)
{
    /// <summary>How long see, gone and the pointer lines wait, in frame time.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>A drag and a move take this long.</summary>
    static readonly TimeSpan GestureLength = TimeSpan.FromSeconds(0.3);

    public const string AccountPhoneVariable = "TOLVO_DRIVER_ACCOUNT";
    public const string AccountTokenVariable = "TOLVO_DRIVER_TOKEN";
    public const string AccountUserVariable = "TOLVO_DRIVER_USER";

    Vector2 pointer = new(Screen.Width / 2, Screen.Height / 2);
    bool pressed;

    /// <summary>The full collections that <c>memory</c> lines made, and their pauses, which the app's own leave out.</summary>
    int inducedFull;
    TimeSpan inducedPause;

    public static int Run(IReadOnlyList<string> args)
    {
        // Standard output carries the answers; anything else the process prints goes to standard error.
        var answers = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Console.SetOut(Console.Error);

        var options = new List<string>();
        Instant start = SystemClock.Instance.GetCurrentInstant();
        DateTimeZone zone = DateTimeZoneProviders.Tzdb.GetSystemDefault();
        int seed = 1;
        (int, int) size = (432, 936);
        string? clockFile = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--now": start = InstantPattern.ExtendedIso.Parse(args[++i]).Value; break;
                case "--zone": zone = DateTimeZoneProviders.Tzdb[args[++i]]; break;
                case "--clock-file": clockFile = args[++i]; break;
                case "--seed": seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = args[++i].Split('x');
                    size = (int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture),
                        int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: options.Add(args[i]); break;
            }
        }

        // The clock comes first: the app reads "now" as it starts.
        using var clock = new SteppedClock(start, zone);
        using var shared = clockFile == null ? null : new Drive.SharedClock(clockFile);
        if (shared != null)
        {
            shared.Write(clock.Time.GetUtcNow());
            clock.Moved += shared.Write;
            clock.StalledRequests = () => shared.Stalled;
            // Messages sent before this start (the account line's) belong to no window.
            var seen = shared.SmsCount;
            clock.FrameDone += () =>
            {
                if (shared.TakeSms(ref seen) is { } sms) Desktop.Composing.TextMessages.Arrived(sms.Phone, sms.Code);
            };
        }
        AppSession session;
        try
        {
            var phone = Environment.GetEnvironmentVariable(AccountPhoneVariable);
            var token = Environment.GetEnvironmentVariable(AccountTokenVariable);
            var user = Environment.GetEnvironmentVariable(AccountUserVariable);
            var account = phone != null && token != null && user != null ? new SignedInAccount(phone, token, user) : null;
            session = AppSession.Open(DesktopOptions.Parse(options),
                new WindowOptions { Offscreen = true, Size = size, VSync = false }, seed, account);
        }
        catch (Exception e) when (e is StartupException or OptionException)
        {
            answers.WriteLine(Answer(false, e.Message));
            return e is StartupException s ? s.ExitCode : ExitCodes.Options;
        }
        using (session)
        {
            var probe = new UiProbe();
            clock.FrameDone += probe.NoteToasts;
            var app = new DrivenApp(session, clock, probe);
            try { answers.WriteLine(Answer(true, app.Launch(), Clock.Now)); }
            catch (DriveException e)
            {
                // The driver stops an app that did not start, so what it shows is told now.
                answers.WriteLine(Answer(false, $"{e.Message}\nvisible texts:\n{probe.Describe()}"));
                Runtime.Quit();
                return 1;
            }
            while (Console.In.ReadLine() is { } text)
            {
                bool ok;
                string output;
                try
                {
                    var line = ScriptParser.Parse(text);
                    (ok, output) = line == null ? (true, "") : app.Execute(line);
                }
                catch (Exception e) when (e is ScriptException or DriveException)
                {
                    (ok, output) = (false, e.Message);
                }
                answers.WriteLine(Answer(ok, output, Clock.Now));
                if (Runtime.QuitRequested) break;
            }
            // The driver closed its end: quit as the window's close button would, so the database is closed.
            if (!Runtime.QuitRequested) Runtime.Quit();
        }
        return 0;
    }

    static string Answer(bool ok, string output, Instant? now = null) => JsonSerializer.Serialize(new ChildAnswer
    {
        Ok = ok,
        Output = output,
        Now = now is { } n ? InstantPattern.ExtendedIso.Format(n) : null,
        Scene = now == null ? null : SceneManager.Active?.Name,
        Token = now == null ? null : ApiClient.ApiToken,
    });

    string Launch()
    {
        probe.ForgetToasts();
        clock.Frame();
        if (!WaitFor(() => probe.TakesInput))
            throw new DriveException("the app did not take input within 20 s of starting");
        return "";
    }

    (bool, string) Execute(ScriptLine line)
    {
        switch (line)
        {
            case ClockLine c:
                if (c.Now < Clock.Now) throw new DriveException("while the app runs its clock only moves forward; quit first");
                clock.Set(c.Now, c.Zone);
                return (true, "");
            case WaitLine w: clock.Run(w.Length); return (true, "");
            case JumpLine j: clock.Jump(j.Length); return (true, "");
            // A tap stays down for two frames, as a quick finger does.
            case TapLine t: return Gesture(t.Target, _ => Frames(2));
            case HoldLine h: return Gesture(h.Target, _ => clock.Run(h.Length));
            case DragLine d: return Gesture(d.Target, p => Glide(p + new Vector2(d.Dx, d.Dy)));
            case WheelLine w:
                {
                    var p = Reach(w.Target);
                    Move(p);
                    probe.ForgetToasts();
                    InputQueue.Push(new Wheel(p, w.Notches, KeyMods.None));
                    Frames(2);
                    return (true, "");
                }
            case PressLine p:
                Down(Reach(p.Target));
                Frames(1);
                return (true, "");
            case MoveLine m:
                if (!pressed) throw new DriveException("move needs a press first");
                Glide(pointer + new Vector2(m.Dx, m.Dy));
                return (true, "");
            case ReleaseLine:
                if (!pressed) throw new DriveException("release needs a press first");
                Up(pointer);
                Frames(1);
                return (true, "");
            case TypeLine t:
                if (t.Sms) throw new DriveException("type @sms needs the backend's latest code, which the driver does not have yet");
                probe.ForgetToasts();
                InputQueue.Push(new TextCommitted(t.Text));
                Frames(1);
                return (true, "");
            case KeyLine k:
                WaitFor(() => !probe.Masked);
                probe.ForgetToasts();
                InputQueue.Push(new KeyDown(k.Key, KeyMods.None, false));
                Frames(1);
                InputQueue.Push(new KeyUp(k.Key, KeyMods.None));
                Frames(1);
                return (true, "");
            case SeeLine s:
                return WaitFor(() => probe.VisibleTexts().Concat(probe.ToastsSeen).Any(t => t.Contains(s.Text, StringComparison.Ordinal)))
                    ? (true, "") : (false, $"no visible text contains \"{s.Text}\" after 20 s");
            case GoneLine g:
                return WaitFor(() => !probe.VisibleTexts().Any(t => t.Contains(g.Text, StringComparison.Ordinal)))
                    ? (true, "") : (false, $"\"{g.Text}\" is still visible after 20 s");
            case TextsLine:
                return (true, probe.Describe());
            case ShotLine s:
                {
                    var window = session.Host.Window;
                    using var picture = s.Window ? session.Host.CaptureFrame()
                        : session.Host.Renderer.RenderToBitmap(RenderPasses.All, window.PixelWidth, window.PixelHeight);
                    picture.SavePng(s.File);
                    return (true, "");
                }
            case MemoryLine:
                {
                    // The app's own full collections and the pauses of all of them so far, before this line adds its own.
                    var (full, paused) = (GC.CollectionCount(2) - inducedFull, GC.GetTotalPauseDuration());
                    var ownPause = paused - inducedPause;
                    // Twice, so what the first collection's finalizers let go of is gone too.
                    for (var i = 0; i < 2; i++)
                    {
                        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                        GC.WaitForPendingFinalizers();
                    }
                    inducedFull += 2;
                    inducedPause += GC.GetTotalPauseDuration() - paused;
                    using var self = System.Diagnostics.Process.GetCurrentProcess();
                    return (true, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"{self.WorkingSet64} {GC.GetTotalMemory(false)} {full} {ownPause.TotalMilliseconds:0.0}"));
                }
            case QuitLine:
                Runtime.Quit();
                return (true, "");
            default:
                throw new DriveException($"'{line.Source}' is not for the app");
        }
    }

    /// <summary>Puts the finger down on the target, runs <paramref name="whileDown"/>, and lifts it where it is.</summary>
    (bool, string) Gesture(Target target, Action<Vector2> whileDown)
    {
        var p = Reach(target);
        Down(p);
        whileDown(p);
        Up(pointer);
        Frames(1);
        return (true, "");
    }

    /// <summary>Finds the target, waiting until it is there, reachable, still over a frame and not masked.</summary>
    Vector2 Reach(Target target)
    {
        if (target is PointTarget p) return new Vector2(p.X, p.Y);
        Vector2? found = null, before = null;
        DateTimeOffset? seenAt = null;
        var why = "";
        WaitFor(() =>
        {
            // Still means in the same place after a frame has run: a sheet that is rising must have risen, or the
            // finger goes down on its button and comes up beside it.
            (found, why) = probe.Find(target);
            var now = clock.Time.GetUtcNow();
            if (now == seenAt) return false;
            var still = found != null && found == before;
            before = found;
            seenAt = now;
            if (found != null && probe.Masked) why = "a mask is up";
            return still && !probe.Masked;
        });
        return found is { } point && !probe.Masked ? point : throw new DriveException($"cannot reach {target} after 20 s: {why}");
    }

    bool WaitFor(Func<bool> condition)
    {
        if (condition()) return true;
        clock.Run(Patience, condition);
        return condition();
    }

    void Frames(int count)
    {
        for (var i = 0; i < count; i++) clock.Frame();
    }

    void Move(Vector2 p)
    {
        pointer = p;
        InputQueue.Push(new PointerMove(p));
    }

    void Down(Vector2 p)
    {
        probe.ForgetToasts();
        Move(p);
        InputQueue.Push(new PointerDown(p, PointerButton.Left));
        pressed = true;
    }

    void Up(Vector2 p)
    {
        InputQueue.Push(new PointerUp(p, PointerButton.Left));
        pressed = false;
    }

    /// <summary>Moves the pointer in a straight line to <paramref name="to"/>, one step a frame, over the gesture's length.</summary>
    void Glide(Vector2 to)
    {
        var from = pointer;
        var frames = Math.Max(1, (int)Math.Round(GestureLength.TotalSeconds / clock.Step));
        for (var i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames));
            clock.Frame();
        }
    }
}

/// <summary>A line that could not be carried out; the message says why.</summary>
public sealed class DriveException(string message) : Exception(message);

sealed class ChildAnswer
{
    public bool Ok { get; init; }
    public string Output { get; init; } = "";
    public string? Now { get; init; }

    /// <summary>The app's active scene after the line.</summary>
    public string? Scene { get; init; }

    /// <summary>The app's login token, so that <c>api</c> calls as the user the app has signed in; it stays in the pipe.</summary>
    public string? Token { get; init; }
}
