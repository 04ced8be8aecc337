/*
 * Finds the benchmarks by reflection: a new concrete IBenchmark in this assembly is picked up if
 * it has a public parameterless constructor. The exit code is 1 when no argument matches a name.
 */
using Pinfall.Bench;

// Runs one benchmark by name, or all of them, printing "key: value" lines.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args is ["--list"] or ["-l"])
{
    foreach (var b in all)
        Console.WriteLine(b.Name);
    return 0;
}

// Filtering keeps the order of all, so benchmarks run in name order, not argument order.
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.Ordinal)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{string.Join(' ', args)}'; known: {string.Join(", ", all.Select(b => b.Name))}");
    return 1;
}
var report = new BenchReport(Console.Out);
foreach (var b in chosen)
{
    Console.WriteLine($"# {b.Name}");
    b.Run(report);
}
return 0;
