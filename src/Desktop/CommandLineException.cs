namespace Pinfall.Desktop;

/// <summary>A command line that cannot be used; the program prints the message and exits with 1.</summary>
public sealed class CommandLineException(string message) : Exception(message);
