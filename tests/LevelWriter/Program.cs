using System.Text;
using Pinfall.Editor;

// Saves ever-changing level text (a counter, then a body that depends on it) to the file given until killed,
// printing "ready" after the first save.
var counter = File.Exists(args[0]) ? int.Parse(File.ReadAllText(args[0]).Split('\n')[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
LevelFile.WriteAtomic(args[0], Body(counter));
Console.WriteLine("ready");
Console.Out.Flush();
for (var i = counter + 1; ; i++)
    LevelFile.WriteAtomic(args[0], Body(i));

static byte[] Body(int i) => Encoding.UTF8.GetBytes(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + new string((char)('a' + i % 26), 20_000 + i % 5_000));
