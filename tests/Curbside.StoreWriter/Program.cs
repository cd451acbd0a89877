using System.Globalization;
using Curbside.Engine;
using Curbside.StoreWriter;

// Writes to one store file without end, in steps n = counter + 1, counter + 2, ...: first the slot
// n % 7, then a text made from n, then the counter. After each step it prints n, which is then on disk.
// The kill test stops it at random moments and checks that the file still holds a consistent state.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Curbside.StoreWriter STORE-FILE");
    return 2;
}

using var log = new DebugLog(toStandardError: true);
var store = new Store(args[0], log);
var n = store.GetInt(StoreWriterKeys.Counter, 0);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {n}"));
while (true)
{
    n++;
    store.SetInt(StoreWriterKeys.Slot(n), n);
    store.SetString(StoreWriterKeys.Text, StoreWriterKeys.TextFor(n));
    store.SetInt(StoreWriterKeys.Counter, n);
    Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
}
