using System.Globalization;
using System.Text;
using Sideways.Engine;

// Writes random changes to the settings store in the given folder until it is killed. Before each
// call it prints the change ("? I key value $"), after the call returns a line "! $"; the trailing
// "$" tells the test that a line arrived whole. Strings travel as base64 of their UTF-8 bytes and
// floats as their bit pattern, so the test compares exactly what was stored.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreWriter DIR SEED");
    return 2;
}

Debug.consoleEnabled = false;
SettingsStore.Open(args[0]);
if (!SettingsStore.isPersistent)
{
    Console.Error.WriteLine("the store did not open a file");
    return 1;
}

var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
var output = Console.Out;
output.WriteLine("ready $");
output.Flush();

string[] pieces = { "a", "Z", "7", " ", "\"", "'", "\n", "\0", "é", "ß", "∞", "°", "ğ", "😀" };
var text = new StringBuilder();

while (true)
{
    string key = "key" + random.Next(40).ToString(CultureInfo.InvariantCulture);
    int roll = random.Next(200);
    string line;
    Action change;
    if (roll < 80)
    {
        int value = random.Next(int.MinValue, int.MaxValue);
        line = $"I {key} {value.ToString(CultureInfo.InvariantCulture)}";
        change = () => SettingsStore.SetInt(key, value);
    }
    else if (roll < 140)
    {
        float value = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
        line = $"F {key} {BitConverter.SingleToInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture)}";
        change = () => SettingsStore.SetFloat(key, value);
    }
    else if (roll < 180)
    {
        // Mostly short strings, sometimes one longer than a database page.
        int length = random.Next(10) == 0 ? random.Next(4000, 20000) : random.Next(0, 60);
        text.Clear();
        for (int i = 0; i < length; i++) text.Append(pieces[random.Next(pieces.Length)]);
        string value = text.ToString();
        line = $"S {key} {Convert.ToBase64String(Encoding.UTF8.GetBytes(value))}";
        change = () => SettingsStore.SetString(key, value);
    }
    else if (roll < 199)
    {
        line = $"D {key}";
        change = () => SettingsStore.DeleteKey(key);
    }
    else
    {
        line = "A";
        change = SettingsStore.DeleteAll;
    }

    output.WriteLine("? " + line + " $");
    output.Flush();
    change();
    output.WriteLine("! $");
    output.Flush();
}
