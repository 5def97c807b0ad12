using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

// Usage: PrefsWriter DIR COUNT — writes COUNT saves, each a consistent set of keys, and prints "saved N" after each.
Log.Enabled = false;
var store = new PrefsStore(args[0]);
int count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
string filler = new('x', 4096);
for (int i = 1; i <= count; i++)
{
    store.SetInt("Counter", i);
    store.SetString("Filler", filler + i);
    store.SetInt("Check", i * 7);
    store.Save();
    Console.Out.WriteLine("saved " + i);
    Console.Out.Flush();
}
