/*
 * Finds the IBench classes of this assembly by reflection, lists them when no name or a help flag
 * is given, and otherwise runs the one whose Name equals the first argument, passing on the rest.
 */
using System.Reflection;

namespace Ironway.Bench;

/// <summary>A benchmark the runner can start by name: `dotnet run -c Release --project bench/Ironway.Bench -- NAME [args]`.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Each class found is instantiated, even to print the list, so a benchmark needs a public
        // parameterless constructor and should do its work in Run.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name).ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Ironway.Bench NAME [args]   (all: every benchmark that needs no display)");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            // Asking for help succeeds with 0; giving no name is a usage error, 2.
            return args.Length == 0 ? 2 : 0;
        }
        var pick = benches.FirstOrDefault(b => b.Name == args[0]);
        if (pick == null) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 2; }
        return pick.Run(args.Skip(1).ToArray());
    }
}
