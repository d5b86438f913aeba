/*
 * Provides the benchmark program's entry point, the interface its benchmarks implement and the
 * shared timing loop. Main finds the implementations by reflection, filters them by the
 * command-line names and runs the chosen ones in ordinal name order. A benchmark writes its own
 * results and can hand a frame delegate to Measure.PerCall for timing and allocation figures.
 */
using System.Diagnostics;
using System.Reflection;

namespace Redline.Benchmarks;

/// <summary>One measurement; prints its own figures.</summary>
public interface IBenchmark
{
    /// <summary>Name used on the command line.</summary>
    string Name { get; }
    void Run(TextWriter output);
}

/// <summary>Helpers for steady-state measurements.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="frame"/> after a warm-up and reports time and allocations per call.</summary>
    public static void PerCall(TextWriter output, string label, int warmup, int iterations, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The array and the stopwatch exist before the allocation counter is read, so neither is
        // in the reported bytes. At least one iteration is needed, as the median reads an element.
        var times = new double[iterations];
        var sw = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        // The counter covers the current thread alone; work that frame hands to other threads is
        // not in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Both figures index the sorted times. With 50 iterations the median is element 25 and p99
        // is element 49, which is the slowest call.
        output.WriteLine($"{label}: median {times[iterations / 2]:F4} ms, p99 {times[(int)(iterations * 0.99)]:F4} ms, " +
                         $"allocated {allocated / (double)iterations:F1} B/call, gen0 {GC.CollectionCount(0) - gen0}");
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // Names match whatever their case, and unknown ones are ignored as long as one name
        // matches; with no match the usage goes to the error stream and the exit code is 2.
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("usage: Redline.Benchmarks [" + string.Join(" | ", all.Select(b => b.Name)) + "]");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
        }
        return 0;
    }
}
