/*
 * Picks one of the driver's tools by the first argument and makes its result the exit code of the
 * process. The tools do their work in other classes; only the options of drive are read here, into
 * an options record that the app driver gets whole. Arguments that fit no case print the usage to
 * standard error and end with code 2.
 */
using Tolvo.Driver;
using Tolvo.Driver.Child;
using Tolvo.Driver.Drive;
using Tolvo.Engine.Platform;

NativeHeap.LimitArenas();

const string usage =
    """
    usage: ./dev drive [--data DIR] [--dev [--scene NAME]] [--size WxH] [--shortcut ID]
                                   runs the script on standard input against the app
           ./dev gallery DIR [NAME...]
                                   writes a PNG of every registered page, or of those whose names start so
           ./dev bench [home|cabin|creature|live]
                                   prints the performance figures as: name value unit, and their budgets
           ./dev soak [--seed N] [--inputs N] [--kills N] [--no-faults]
                                   random input, kills and failing requests, repeatable from the seed
           ./dev soak --memory MINUTES
                                   home and the cabins in real time for that long; the memory must stay level
           ./dev icons CONTENT     renders the furniture icons from their models into CONTENT's atlas
    """;

// Without arguments the value is null, which falls through to the usage text.
switch (args.FirstOrDefault())
{
    case "drive":
        {
            var options = new DriverOptions();
            for (var i = 1; i < args.Length; i++)
            {
                switch (args[i])
                {
                    // The guard needs a value after the option, so a trailing "--data" ends in the
                    // default case and is reported as unknown. The ++i takes the value too, or the
                    // loop would read it as an option.
                    case "--data" when i + 1 < args.Length: options = options with { DataDir = Path.GetFullPath(args[++i]) }; break;
                    case "--dev": options = options with { Dev = true }; break;
                    case "--shortcut" when i + 1 < args.Length: options = options with { Shortcut = args[++i] }; break;
                    case "--scene" when i + 1 < args.Length: options = options with { Scene = args[++i] }; break;
                    // The size is parsed before i moves, so after a bad one such as "10x10" the
                    // error still names "--size".
                    case "--size" when i + 1 < args.Length && Sizes.TryParse(args[i + 1], out var size):
                        options = options with { Size = size };
                        i++;
                        break;
                    default:
                        Console.Error.WriteLine($"unknown option: {args[i]}\n{usage}");
                        return 2;
                }
            }
            using var driver = new AppDriver(options);
            return driver.RunScript(Console.In, Console.Out);
        }
    case "child":
        return DrivenApp.Run(args[1..]);
    case "realtime":
        return RealTimeApp.Run(args[1..]);
    case "soak":
        return Soak.Run(args[1..], Console.Out);
    case "bench" when args.Length == 1:
        return Bench.Run(Console.Out);
    // An unknown group fails this guard and prints the usage instead of running anything.
    case "bench" when args.Length == 2 && Bench.Groups.Contains(args[1]):
        return Bench.Run(Console.Out, args[1]);
    case "icons" when args.Length == 2:
        return Icons.Run(args[1], Console.Out);
    case "gallery" when args.Length >= 2:
        return Tolvo.Driver.Gallery.Gallery.Run(args[1], Console.Out, args[2..]);
    default:
        Console.Error.WriteLine(usage);
        return 2;
}
