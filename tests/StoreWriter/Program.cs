using Railshot.Platform.Storage;

// Writes to the saved store as fast as it can and says so after each write returns,
// so a test can kill it at any moment and check that every reported write survived.
var store = SqlitePrefsStore.Open(args[0], Console.Error.WriteLine);
for (int i = 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetInt("k" + (i % 50), i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
