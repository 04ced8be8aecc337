using Platform;

// Writes ever-changing preferences to the file given until killed, printing "ready" once started.
var store = new PreferencesStore(args[0]);
// One save before saying ready, so the kill lands among writes rather than during start-up.
store.SetInt("counter", store.GetInt("counter"));
store.Save();
Console.WriteLine("ready");
Console.Out.Flush();
for (var i = store.GetInt("counter"); ; i++)
{
    store.SetInt("counter", i);
    store.SetInt("LevelIndex", i % 17);
    store.SetFloat("volume", i * 0.5f);
    store.SetString("name", new string('x', i % 300));
    store.Save();
}
