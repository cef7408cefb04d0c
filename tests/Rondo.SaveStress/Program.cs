using Rondo.Core.Settings;
using Rondo.SaveStress;

// Usage: Rondo.SaveStress <folder>
// Saves both documents of <folder> over and over until killed; prints "ready" once both were saved.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rondo.SaveStress <folder>");
    return 2;
}
var folder = args[0];
var settings = Settings.LoadOrCreateNew(folder, new FixedDisplay());
var cache = StressCache.Load(folder).Document ?? new StressCache();
cache.Folder = folder;
var padding = new string('x', 16 * 1024);
var ready = false;
for (var round = cache.Counter + 1; ; round++)
{
    settings.Mixer.MusicVolume.Set(round % 100 / 100f);
    settings.Credentials.Username.Set($"round {round} {padding}");
    settings.SaveInternal();

    cache.Counter = round;
    for (var i = 0; i < 2000; i++)
        cache.Entries[$"level-{i}"] = new StressEntry($"Level {i} of round {round}", round);
    cache.SaveEncodedInternal();

    if (!ready)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
        ready = true;
    }
}
