using Client.Library;
using Client.Library.LuaBinding;
using Engine;

// usage: LuaProbe --data DIR --packaged DIR --script FILE [--budget SECONDS] [--memory MB] [--global NAME=VALUE]...
// Hosts a fresh client Lua environment, runs the script, hands it a large value, runs a frame and a full collection, makes one more call,
// closes the environment and prints three lines: "outcome: ok <first result>" or "outcome: error <message>",
// "alive: <result of the last call>", "closed". A crash or a hang shows as a missing line or a bad exit code.
string? data = null, packaged = null, script = null;
var globals = new List<(string, string)>();
for (int i = 0; i < args.Length; i++)
{
    string Next() => args[++i];
    switch (args[i])
    {
        case "--data": data = Next(); break;
        case "--packaged": packaged = Next(); break;
        case "--script": script = Next(); break;
        case "--budget": LuaSandboxSettings.CallBudgetSeconds = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--memory": LuaSandboxSettings.MemoryLimitMB = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--global":
            var kv = Next();
            int eq = kv.IndexOf('=');
            globals.Add((kv[..eq], kv[(eq + 1)..]));
            break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
if (data is null || packaged is null || script is null) { Console.Error.WriteLine("--data, --packaged and --script are needed"); return 2; }

using var host = new HeadlessHost(new HostOptions { PersistentPath = data, PackagedPath = packaged, MirrorLog = false });
ClientStatics.ResetAll();
LuaHelper.instance.Init();
var env = LuaHelper.instance.luaEnv!;
foreach (var (name, value) in globals) env.Global.Set(name, value);

string outcome;
try
{
    var results = env.DoString(File.ReadAllText(script), "probe");
    outcome = "ok " + (results.Length > 0 ? results[0]?.ToString() ?? "nil" : "");
}
catch (LuaScriptException e) { outcome = "error " + e.Message; }
Console.WriteLine("outcome: " + outcome.Replace('\n', ' '));

string alive;
try
{
    // the host goes on using the state, whatever the script left in it
    env.Global.RawSet("fromHost", new string('h', 1 << 20));
    host.RunFrames(1);
    env.FullGC();
    try { alive = env.DoString("return 1 + 1")[0]?.ToString() ?? "nil"; }
    catch (LuaScriptException e) { alive = "error " + e.Message; }
}
catch (Exception e) { alive = "host failed " + e.GetType().Name + ": " + e.Message; }
Console.WriteLine("alive: " + alive.Replace('\n', ' '));
env.Dispose();
Console.WriteLine("closed");
return 0;
