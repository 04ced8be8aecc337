using Platform.Content;

namespace Pinfall.Desktop;

/// <summary>The program: reads the command line and runs the game, in a window or headless.</summary>
public static class Program
{
    /// <summary>The exit codes; <see cref="CommandLine.ExitCodes"/> says what each means (and --help and the README).</summary>
    public const int Done = 0;
    public const int BadInput = 1;
    public const int Environment = 2;
    public const int SoakFault = 3;

    public static int Main(string[] args)
    {
        try
        {
            ProgramOptions options;
            try
            {
                options = CommandLine.Parse(args);
            }
            catch (CommandLineException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return BadInput;
            }
            if (options.Help)
            {
                Console.WriteLine(CommandLine.HelpText);
                return Done;
            }

            // Tools that do not open the game; each is its own command.
            if (options.Validate)
                return CourseCommands.Validate(options, Console.Out, Console.Error);
            if (options.EditFile is not null)
                return Editor.EditorWindow.Run(options, Console.Out, Console.Error);
            if (options.GenerateLevels)
                return CourseCommands.GenerateLevels(options, Console.Out, Console.Error);
            if (options.BakeFile is not null || options.BakeAll)
                return CourseCommands.Bake(options, Console.Out, Console.Error);
            if (options.CheckLevel is not null)
                return LevelCommands.Check(options, Console.Out, Console.Error);
            if (options.ExportLevel is not null)
                return LevelCommands.Export(options, Console.Out, Console.Error);
            if (options.ImportLevel is not null)
                return LevelCommands.Import(options, Console.Out, Console.Error);

            return GameRunner.Run(options, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: the program stopped on an unexpected fault: {e}");
            return BadInput;
        }
    }
}
