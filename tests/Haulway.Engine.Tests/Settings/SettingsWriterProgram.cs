using System.Globalization;

namespace Haulway.Engine.Tests.Settings;

/// <summary>
/// The entry point of this assembly when it is run as a program rather than loaded by the test host:
/// <c>write-until-killed FILE</c> opens a store on FILE, writes a string and a float, then counts up an
/// int for ever, printing each value once its write has returned; <c>write-pairs-until-killed FILE</c>
/// counts up two ints written together in one batch. The kill tests end it with SIGKILL.
/// </summary>
public static class SettingsWriterProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] is not ("write-until-killed" or "write-pairs-until-killed"))
        {
            Console.Error.WriteLine("usage: Haulway.Engine.Tests write-until-killed|write-pairs-until-killed FILE (the test host runs the tests)");
            return 2;
        }

        var store = SettingsStore.Open(args[1]);
        if (args[0] == "write-pairs-until-killed")
        {
            for (var i = 1; ; i++)
            {
                store.SetMany(SettingEntry.Int("Unlocked", i), SettingEntry.Int("Paid", i));
                Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }

        store.SetString("Name", "written before the kill");
        store.SetFloat("Volume", 0.75f);
        for (var i = 1; ; i++)
        {
            store.SetInt("Counter", i);
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
