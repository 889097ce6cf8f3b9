/*
 * Maps each outcome to an exit code: errors go to standard error, requested help to standard
 * output with 0.
 */
using Tolvo.Desktop;
using Tolvo.Desktop.Options;
using Tolvo.Engine.Platform;

NativeHeap.LimitArenas();

DesktopOptions options;
try { options = DesktopOptions.Parse(args); }
catch (OptionException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return ExitCodes.Options;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

try
{
    // Disposed on leaving the block, also when Run throws.
    using var session = AppSession.Open(options, new WindowOptions { Size = options.Size });
    session.Host.Run();
    return 0;
}
catch (StartupException e)
{
    Console.Error.WriteLine(e.Message);
    return e.ExitCode;
}
