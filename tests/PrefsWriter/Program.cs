using Convoy.Engine.Services;

// Plays the part of a game that earns coins every frame: change, save at the end of the "frame", repeat.
//   PrefsWriter PATH            earns until it is killed (the crash-safety test kills it with SIGKILL)
//   PrefsWriter PATH --copy     opens the file as the game does (locked against a second copy), says
//                               "ready COINS" or "refused COINS", earns until a line "stop" arrives on
//                               standard input, then says "final COINS" and exits like the game: 7 when
//                               progress of this run could not be saved, else 0
if (args.Length > 1 && args[1] == "--copy") return RunAsCopy(args[0]);

var prefs = Prefs.Open(args[0], Console.Error.WriteLine);
var start = prefs.GetInt("TotalCoins");
Console.WriteLine("ready");
for (var frame = 1; ; frame++)
{
    prefs.SetInt("TotalCoins", start + frame);
    prefs.SetString("Note", new string('x', frame % 500));
    prefs.SaveIfChanged();
}

static int RunAsCopy(string path)
{
    using var prefs = Prefs.Open(path, line => Console.Error.WriteLine(line), exclusive: true);
    Console.WriteLine($"{(prefs.ReadOnlyReason is null ? "ready" : "refused")} {prefs.GetInt("TotalCoins")}");
    var stop = false;
    var reader = new Thread(() => { while (Console.ReadLine() is { } line && line != "stop") { } stop = true; }) { IsBackground = true };
    reader.Start();
    while (!Volatile.Read(ref stop))
    {
        prefs.SetInt("TotalCoins", prefs.GetInt("TotalCoins") + 1);
        prefs.SaveIfChanged();
        Thread.Sleep(1);
    }
    prefs.Save();
    Console.WriteLine($"final {prefs.GetInt("TotalCoins")}");
    return prefs.IsDirty ? 7 : 0;
}
