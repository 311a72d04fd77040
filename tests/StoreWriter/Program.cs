using Railshot.Game.Flow;
using Railshot.Platform.Storage;

// Writes to the saved store as fast as it can and says so after each write returns,
// so a test can kill it at any moment and check that every reported write survived.
// With "levels" it steps the level keys instead: forward, forward, back, over and over.
var store = SqlitePrefsStore.Open(args[0], Console.Error.WriteLine);
if (args.Length > 1 && args[1] == "levels")
{
    LevelKeys.CreateLoadingDefaults(store);
    LevelKeys.CreateFlowDefaults(store);
    Console.Out.WriteLine(0);
    Console.Out.Flush();
    for (int i = 1; ; i++)
    {
        if (i % 3 == 0) LevelKeys.Backward(store);
        else LevelKeys.Forward(store);
        Console.Out.WriteLine(i);
        Console.Out.Flush();
    }
}
for (int i = 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetInt("k" + (i % 50), i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
