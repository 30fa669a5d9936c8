using Convoy.Engine.Services;

// Plays the part of a game that earns coins every frame: change, save at the end of the "frame", repeat.
var prefs = Prefs.Open(args[0], Console.Error.WriteLine);
var start = prefs.GetInt("TotalCoins");
Console.WriteLine("ready");
for (var frame = 1; ; frame++)
{
    prefs.SetInt("TotalCoins", start + frame);
    prefs.SetString("Note", new string('x', frame % 500));
    prefs.SaveIfChanged();
}
