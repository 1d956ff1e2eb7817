using Ironway.Engine.Prefs;

// Writer process for the preference store tests: opens the store in FOLDER and sets COUNT keys
// in sequence, PREFIX0, PREFIX1, ... (even numbers as ints, odd ones as strings), printing each
// number on its own line only after its set has returned. Warnings go to stderr.
if (args.Length != 3 || !int.TryParse(args[2], out int count))
{
    Console.Error.WriteLine("usage: Ironway.PrefsChild FOLDER PREFIX COUNT");
    return 2;
}
string folder = args[0], prefix = args[1];
using var store = PreferenceStores.Open(folder, message => Console.Error.WriteLine("warning: " + message));
var stdout = Console.Out;
stdout.WriteLine("open " + store.Location);
for (int i = 0; i < count; i++)
{
    if (i % 2 == 0) store.SetInt(prefix + i, i);
    else store.SetString(prefix + i, ChildValues.StringFor(i));
    stdout.WriteLine(i);
}
stdout.WriteLine("done");
return 0;

static class ChildValues
{
    public static string StringFor(int i) => "v" + i + "-ÄÖ-" + new string('x', i % 50);
}
