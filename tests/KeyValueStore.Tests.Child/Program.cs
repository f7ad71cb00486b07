// Crash-test helper. Usage: KeyValueStore.Tests.Child <database file> <count> <flushed>
// Issues, in this order, Save("k{i}", i) and Save("last", i) for i = 0 .. count-1, calling Flush once after the
// first <flushed> pairs; then prints "ready" and waits on standard input without flushing again, so that the test
// can kill it while the writer thread is still busy.
// Standard input closing (the test went away) ends the program; it never disposes the store.
using Chordway.Storage;

const string ReadyLine = "ready";
const string LastKey = "last";

if (args.Length != 3 || !int.TryParse(args[1], out int count) || !int.TryParse(args[2], out int flushed) ||
    count < 0 || flushed < 0 || flushed > count)
{
    Console.Error.WriteLine("usage: KeyValueStore.Tests.Child <database file> <count> <flushed>");
    return 2;
}

var store = KeyValueStore.Open(args[0], (level, message) => Console.Error.WriteLine($"{level}: {message}"));
for (int i = 0; i < count; i++)
{
    if (i == flushed)
        store.Flush();
    store.Save("k" + i, i);
    store.Save(LastKey, i);
}

Console.Out.WriteLine(ReadyLine);
Console.Out.Flush();
Console.In.ReadLine();
GC.KeepAlive(store);
return 0;
