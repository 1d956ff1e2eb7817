using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Tests.PrefsChild;

// Child process for the preference store tests. Warnings go to stderr, one line each; a store
// held by another process ends it with exit code 3, as the game does.
//   FOLDER PREFIX COUNT      sets COUNT keys in sequence, PREFIX0, PREFIX1, ... (even numbers as
//                            ints, odd ones as strings), printing each number only after its set returned
//   game FOLDER              a launch: prints the coins, earns 5 more and saves them, prints them again
//   repair-loop FOLDER FILE  again and again: puts the damaged store FILE in place and opens (repairs) it
//   buy FOLDER TRAIN PRICE   a purchase through the game, and
//   level FOLDER LEVEL XP    a level completed through the game: after setting up it prints "ready"
//                            and waits for a line; then after every save to the store it prints
//                            "saved N" and waits for a line (a test kills it between the saves)
//   hold FOLDER              opens the store, prints "open", then runs the lines of stdin: "set KEY N"
//                            (prints "ok" after the set returned), until stdin ends
try
{
    return args switch
    {
        ["game", var folder] => Game(folder),
        ["repair-loop", var folder, var damaged] => RepairLoop(folder, damaged),
        ["hold", var folder] => Hold(folder),
        ["buy", var folder, var train, var price] => GameChild.Buy(folder, int.Parse(train), int.Parse(price)),
        ["level", var folder, var level, var xp] => GameChild.Level(folder, int.Parse(level), int.Parse(xp)),
        [var folder, var prefix, var n] when int.TryParse(n, out int count) => Write(folder, prefix, count),
        _ => Usage(),
    };
}
catch (PreferenceStoreInUseException e)
{
    Console.Error.WriteLine("ironway: " + e.Message);
    return 3;
}

static IPreferenceStore OpenStore(string folder) => PreferenceStores.Open(folder, message => Console.Error.WriteLine("warning: " + message));

static int Write(string folder, string prefix, int count)
{
    using var store = OpenStore(folder);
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
}

static int Game(string folder)
{
    using var store = OpenStore(folder);
    int coins = store.GetInt(SaveKeys.TotalCoins);
    Console.WriteLine("coins " + coins);
    store.SetInt(SaveKeys.TotalCoins, coins + 5);
    store.SetString(SaveKeys.Trains, "1#0#1#0#0");
    Console.WriteLine("coins " + store.GetInt(SaveKeys.TotalCoins));
    return 0;
}

static int Hold(string folder)
{
    using var store = OpenStore(folder);
    Console.WriteLine("open " + store.Location);
    string line;
    while ((line = Console.ReadLine()) != null)
    {
        var w = line.Split(' ');
        if (w is ["set", var key, var n] && int.TryParse(n, out int value)) store.SetInt(key, value);
        else if (w is ["text", var k, var text]) store.SetString(k, text);
        else { Console.Error.WriteLine("unknown command: " + line); return 2; }
        Console.WriteLine("ok");
    }
    return 0;
}

static int RepairLoop(string folder, string damaged)
{
    string file = Path.Combine(folder, SqlitePreferenceStore.FileName);
    for (int round = 0; ; round++)
    {
        // Earlier copies go first, then the damaged file replaces the store in one rename.
        foreach (var old in Directory.GetFileSystemEntries(folder, SqlitePreferenceStore.FileName + ".damaged-*"))
            if (Directory.Exists(old)) Directory.Delete(old, true); else File.Delete(old);
        File.Copy(damaged, file + ".incoming", overwrite: true);
        File.Move(file + ".incoming", file, overwrite: true);
        using var store = OpenStore(folder);
        Console.WriteLine("repaired " + round + " " + ((SqlitePreferenceStore)store).Count);
    }
}

static int Usage()
{
    Console.Error.WriteLine("usage: Ironway.PrefsChild FOLDER PREFIX COUNT | game FOLDER | repair-loop FOLDER DAMAGED-FILE");
    return 2;
}

static class ChildValues
{
    public static string StringFor(int i) => "v" + i + "-ÄÖ-" + new string('x', i % 50);
}
