namespace Pinfall.Bench;

/// <summary>One named benchmark; it prints its figures as "key: value" lines through the report.</summary>
public interface IBenchmark
{
    string Name { get; }

    void Run(BenchReport report);
}
