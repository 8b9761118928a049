using System.Diagnostics;
using System.Globalization;
using ZelvonDrift.Engine;
using ZelvonDrift.Progression;

// Usage: ZelvonDrift.SaveSoak DATA_FOLDER
// Continues the record found in DATA_FOLDER: each save n sets coins to n and appends n to the scores, through the
// game's own save call. Prints "start n" once, then "saving n" before and "saved n" after every save, each line
// flushed, so the killer knows which saves completed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ZelvonDrift.SaveSoak DATA_FOLDER");
    return 2;
}

using var host = new EngineHost(new EngineOptions { DataFolder = args[0], LogToFile = false });
var data = SaveDataManager.SaveData;
var n = data.coins;
var output = Console.Out;
output.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
output.Flush();

// A run that nobody kills ends by itself, so a test that died cannot leave it saving forever.
var limit = Stopwatch.StartNew();
while (limit.Elapsed < TimeSpan.FromSeconds(20))
{
    n++;
    data.coins = n;
    data.scores.Add(n);
    var number = n.ToString(CultureInfo.InvariantCulture);
    output.WriteLine("saving " + number);
    output.Flush();
    SaveDataManager.Save();
    output.WriteLine("saved " + number);
    output.Flush();
}
return 3;
