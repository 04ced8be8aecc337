using Platform.Content;

namespace Pinfall.Desktop;

/// <summary><c>--validate [--content DIR]</c>: loads every content file, prints every error, exits 1 if there is any.</summary>
public static class ValidateCommand
{
    public const string Flag = "--validate";

    public static int Run(string[] args)
    {
        string? contentDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--content")
                continue;
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine("error: --content needs a folder");
                return 1;
            }
            contentDir = args[i + 1];
        }
        return ContentValidator.Run(contentDir, Console.Out, Console.Error);
    }
}
