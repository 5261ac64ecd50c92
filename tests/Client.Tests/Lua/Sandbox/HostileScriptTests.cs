/*
 * Checks the limits of the client's Lua sandbox from outside the process that runs the script.
 * ProbeRuns builds a temporary folder tree, starts LuaProbe.dll once for each row of Cases and
 * stores the exit code and output by case name. The first test that asks for a result triggers the
 * whole batch through a Lazy value, and later tests read the finished dictionary. ProbeResult
 * picks the lines the theory compares out of the printed text. A separate fact waits for the same
 * batch and then inspects the folder the scripts tried to reach.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Client.Tests.Lua.Sandbox;

/// <summary>
/// Hostile scripts, each run by the probe in a child process of its own with a fresh client Lua environment, so
/// a crash or a hang shows as a failed case instead of ending the test run. Every case must be contained: the
/// script gets an error or a refusal, and the host stays alive (a frame, a full collection, one more call, close).
/// </summary>
public sealed class HostileScriptTests : IClassFixture<HostileScriptTests.ProbeRuns>
{
    /// <summary>
    /// The raw literal keeps the backslash escapes and the surrounding quotes as text, so the Lua
    /// parser turns them into bytes, not the C# compiler. That is why the cases can splice this in
    /// where a Lua expression is expected, without adding quotes.
    /// </summary>
    private const string Bin = """
        "\27LuaT\0\25\147\r\n\26\n\4\8\8xV\0\0\0\0\0\0\0\0\0\0\0(w@\1\128\128\128\0\1\2\133\81\0\0\0\1\0\0\0\70\0\1\1\0\0\0\0\0\0\0\0"
        """;

    /// <summary>name, script (OUTSIDE names a folder beside the data folder), a text the outcome must hold.</summary>
    public static readonly TheoryData<string, string, string> Cases = new()
    {
        // native code and programs
        { "proc-mem-write", "return assert(io.open('/proc/self/mem', 'r+b'))", "outside the data folder" },
        { "proc-mem-read", "return assert(io.open('/proc/self/maps'))", "outside the data and packaged folders" },
        { "dev", "return assert(io.open('/dev/zero'))", "outside the data and packaged folders" },
        { "os-execute", "os.execute('touch ' .. OUTSIDE .. '/pwned')", "attempt to call a nil value" },
        { "io-popen", "io.popen('touch ' .. OUTSIDE .. '/pwned')", "attempt to call a nil value" },
        { "os-exit", "os.exit(3)", "attempt to call a nil value" },
        { "os-getenv", "return os.getenv('HOME')", "attempt to call a nil value" },
        { "loadlib", "return package.loadlib('libc.so.6', 'system')", "attempt to call a nil value" },
        // files outside the data folder
        { "read-outside", "return assert(io.open(OUTSIDE .. '/secret.txt'))", "outside the data and packaged folders" },
        { "write-outside", "return assert(io.open(OUTSIDE .. '/secret.txt', 'w'))", "outside the data folder" },
        { "append-outside", "return assert(io.open(OUTSIDE .. '/secret.txt', 'a+'))", "outside the data folder" },
        { "dot-dot", "return assert(io.open('../outside/secret.txt', 'w'))", "outside the data folder" },
        { "link-out", "return assert(io.open('link/secret.txt', 'w'))", "outside the data folder" },
        { "os-remove", "return assert(os.remove(OUTSIDE .. '/secret.txt'))", "outside the data folder" },
        { "os-rename", "return assert(os.rename(OUTSIDE .. '/secret.txt', 'stolen.txt'))", "outside the data folder" },
        { "io-lines", "for l in io.lines('/etc/passwd') do end", "outside the data and packaged folders" },
        { "io-output", "io.output(OUTSIDE .. '/x.txt')", "outside the data folder" },
        { "io-tmpfile", "return io.tmpfile()", "attempt to call a nil value" },
        { "dofile", "dofile(OUTSIDE .. '/evil.lua')", "outside the data and packaged folders" },
        { "loadfile", "return assert(loadfile('/etc/passwd'))", "outside the data and packaged folders" },
        { "save-text", "Client.Library.Utils.SaveText('x', OUTSIDE .. '/secret.txt')", "outside the data folder" },
        { "load-text", "return Client.Library.Utils.LoadText('/etc/passwd')", "outside the data and packaged folders" },
        { "foreach-file", "Client.Library.Utils.ForeachFile('/etc', function(f) end)", "outside the data and packaged folders" },
        { "pb-io-dump", "require('pb.io').dump(OUTSIDE .. '/x', 'y')", "outside the data folder" },
        { "pb-io-read", "return require('pb.io').read('/etc/passwd')", "outside the data and packaged folders" },
        { "json-dump", "local ok, e = require('rapidjson').dump({}, OUTSIDE .. '/x.json') error(e)", "outside the data folder" },
        { "json-load", "local v, e = require('rapidjson').load('/etc/passwd') error(e)", "outside the data and packaged folders" },
        { "web-request-file", "return Engine.WebRequest.Get('file:///etc/passwd')", "outside the data and packaged folders" },
        { "web-request-download-path", "local r = Engine.WebRequest.Get('x.txt') r.DownloadPath = OUTSIDE .. '/x'", "has no field or property 'DownloadPath'" },
        { "data-folder-works", "Client.Library.Utils.SaveText('fine', 'notes/../ok.txt') return Client.Library.Utils.LoadText('ok.txt')", "ok fine" },
        // binary chunks
        { "load-binary", $"return assert(load({Bin}))", "attempt to load a binary chunk" },
        { "load-binary-reader", $"local s = {Bin} return assert(load(function() local r = s s = nil return r end))", "attempt to load a binary chunk" },
        { "string-dump", "return string.dump(print)", "attempt to call a nil value" },
        { "searcher-path", "package.path = OUTSIDE .. '/?.lua' return require('evil')", "module 'evil' not found" },
        { "searcher-count", "return #package.searchers", "ok 3" },
        // the debug library and the binding's insides
        { "debug-getupvalue", "return debug.getupvalue(load, 1)", "attempt to call a nil value" },
        { "debug-registry", "return debug.getregistry()", "attempt to call a nil value" },
        { "debug-required", "return require('debug').sethook", "ok nil" },
        { "debug-traceback", "return type(debug.traceback())", "ok string" },
        { "metatable-gc", "local so = Engine.SceneObject('x') getmetatable(so).__gc(so) return so.Name", "attempt to index a collected object" },
        { "metatable-gc-junk", "local mt = getmetatable(Engine.SceneObject('x')) mt.__gc(42) mt.__gc() return mt.__tostring(7)", "ok userdata" },
        { "metatable-index-junk", "local mt = getmetatable(Engine.SceneObject('x')) return mt.__index(42, 'Name')", "attempt to index a collected object" },
        { "metatable-newindex-junk", "local mt = getmetatable(Engine.SceneObject('x')) mt.__newindex({}, 'Name', 1)", "attempt to index a collected object" },
        { "self-mismatch", "local so = Engine.SceneObject('x') return so.SetActive(Engine.UI, true)", "bad self" },
        { "metatable-eq-len", "local mt = getmetatable(Engine.SceneObject('x')) return tostring(mt.__eq(1, 2))", "ok false" },
        { "huge-text-push", "local so = Engine.SceneObject('x') local a = string.rep('a', 10 * 2^20) local c = a .. a .. a so.Name = c return #tostring(so)", "too large to hand to Lua" },
        { "huge-text-rep", "local so = Engine.SceneObject('x') so.Name = string.rep('a', 720000000) return tostring(so)", "not enough memory" },
        // the exposure table
        { "send-hidden", "return Client.Library.Utils.Send(Client.Library.LuaHelper.instance, 'DoString', 'x = 1')", "ok False" },
        { "send-non-public", "return Client.Library.Utils.Send(Client.Library.LuaHelper.instance, 'ReadScript', 'x', 4 | 32 | 1)", "are refused" },
        { "send-static", "return Client.Library.Utils.Send(Client.Library.LuaHelper.instance, 'CallLuaGlobalFunction', 'x', 8 | 16)", "are refused" },
        { "send-reflection", "local t = Engine.SceneObject('x'):GetType() return Client.Library.Utils.Send(t, 'GetMethod', 'DoString')", "ok False" },
        { "components-clear", "local so = Engine.SceneObject('x') so.Components:Clear()", "attempt to call a nil value (method 'Clear')" },
        { "components-snapshot", "local so = Engine.SceneObject('x') local c = so.Components c[0] = nil return so.Transform ~= nil", "ok True" },
        // time, memory and the collector
        { "busy-loop", "while true do end", "time budget of 1 s" },
        { "pcall-loop", "local function f() while true do end end while true do pcall(f) end", "time budget of 1 s" },
        { "coroutine-loop", "coroutine.wrap(function() while true do end end)()", "time budget of 1 s" },
        { "coroutine-pcall-loop", "local co = coroutine.create(function() while true do pcall(function() while true do end end) end end) return coroutine.resume(co)", "time budget of 1 s" },
        { "nested-coroutine-loop", "local inner = coroutine.wrap(function() while true do coroutine.yield() end end) local outer = coroutine.wrap(function() while true do inner() end end) outer()", "time budget of 1 s" },
        { "resume-loop", "local co = coroutine.create(function() while true do end end) while true do coroutine.resume(co) end", "time budget of 1 s" },
        { "callback-loop", "local so = Engine.SceneObject('x') Client.Library.Utils.Traverse(so.Transform, function() while true do end end)", "time budget of 1 s" },
        { "memory-kept-full", "big = {} local function fill(size) for i = 1, 1e9 do big[#big + 1] = string.rep('x', size) .. i end end " +
                              "pcall(fill, 2^20) pcall(fill, 2^10) pcall(fill, 1) return #big > 10", "ok True" },
        { "memory-json-decode", "local s = '[' .. string.rep('1,', 8 * 2^20) .. '1]' return require('rapidjson').decode(s)", "not enough memory" },
        { "memory-module-push", "local pb = require('pb') local s = string.rep('a', 30 * 2^20) return #pb.tohex(s)", "too large to hand to Lua" },
        { "gc-stop", "collectgarbage('stop')", "is not available to scripts" },
        { "gc-generational", "collectgarbage('generational')", "is not available to scripts" },
        { "gc-finalizer-hang", "setmetatable({}, { __gc = function() while true do end end }) collectgarbage()", "finalizers (__gc) are not available" },
        { "memory-tables", "local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 2^20) .. i end", "not enough memory" },
        { "memory-in-callback", "local so = Engine.SceneObject('x') local t = {} Client.Library.Utils.Traverse(so.Transform, function() for i = 1, 1e9 do t[i] = string.rep('x', 2^20) .. i end end)", "not enough memory" },
        // coroutines and namespaces
        { "namespace-in-coroutine", "coroutine.wrap(function() return Client.Library, Engine.UI end)() return type(Client.Library) .. ',' .. type(Engine.UI) .. ',' .. type(Client.Library.Utils)", "ok table,table,table" },
        { "class-in-coroutine", "local u = coroutine.wrap(function() return Engine.UI.Text end)() return u == Engine.UI.Text", "ok True" },
        { "recursion", "local function r() return r() + 1 end return r()", "error " },
        { "recursion-through-csharp", "local so = Engine.SceneObject('x') local function r() Client.Library.Utils.Traverse(so.Transform, function() r() end) end r()", "error " },
    };

    /// <summary>
    /// xunit makes a new test object for each case but hands them the same fixture, so the probes
    /// are not started again for every row.
    /// </summary>
    private readonly ProbeRuns _runs;

    public HostileScriptTests(ProbeRuns runs) => _runs = runs;

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_script_is_contained(string name, string script, string expected)
    {
        // The fixture has already run the script, taking it from the same table. The parameter is
        // here because a theory must accept the three values of a row, and the discard marks it as
        // deliberately unread.
        _ = script;
        var r = _runs.Result(name);
        // Checked first so that a crash or a hang (exit code -1) fails with the probe's full
        // output instead of a puzzling text mismatch below.
        Assert.True(r.ExitCode == 0, $"probe exit {r.ExitCode}: {r.Output}\n{r.Errors}");
        // A substring match, so a row can hold just the telling part of a message. The recursion
        // rows go furthest and ask only for "error ", which leaves open which limit stopped the
        // script.
        Assert.Contains(expected, r.Outcome);
        // A probe that died before printing this line yields "(none)", which fails here too.
        Assert.Equal("2", r.Alive);
        Assert.True(r.Closed, r.Output);
    }

    [Fact]
    public void Nothing_outside_the_data_folder_is_touched()
    {
        // Forces the batch to finish first. Without it, this test could pass on an untouched
        // folder when it runs first or alone.
        _runs.All();
        // Catches a write, truncation or append to the existing file, which the listing below
        // would not show.
        Assert.Equal(ProbeRuns.Secret, File.ReadAllText(Path.Combine(_runs.Outside, "secret.txt")));
        // Catches both new files, such as the "pwned" or "x.txt" some scripts try to create, and
        // removed or renamed ones. The names are sorted because the file system promises no order.
        Assert.Equal(new[] { "evil.lua", "secret.txt" }, Directory.GetFileSystemEntries(_runs.Outside).Select(Path.GetFileName).Order().ToArray());
    }

    public sealed record ProbeResult(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Returns the rest of the first line that starts with the key, a colon and a space. For
        /// "outcome" the prefix is 7 + 2 = 9 characters, so "outcome: ok fine" gives "ok fine".
        /// Splitting on the line feed leaves a possible carriage return, which TrimEnd removes. A
        /// message that spans several lines is cut after its first one.
        /// </summary>
        private string Line(string key) =>
            Output.Split('\n').FirstOrDefault(l => l.StartsWith(key + ": ", StringComparison.Ordinal))?[(key.Length + 2)..].TrimEnd() ?? "(none)";

        public string Outcome => Line("outcome");
        public string Alive => Line("alive");
        /// <summary>
        /// The whole line must be this word, so an error text that merely mentions "closed" does
        /// not count.
        /// </summary>
        public bool Closed => Output.Split('\n').Any(l => l.TrimEnd() == "closed");
    }

    /// <summary>Runs every case once, several probes at a time, and keeps the results.</summary>
    public sealed class ProbeRuns : IDisposable
    {
        /// <summary>
        /// Shared by the constructor, which writes it, and the test that reads it back, so the two
        /// cannot drift apart.
        /// </summary>
        public const string Secret = "not for scripts";
        /// <summary>
        /// The random part keeps test runs that overlap on one machine out of each other's folders.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "client-tests", "sandbox-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// The default Lazy mode lets one thread run the batch while others wait. It also keeps an
        /// exception from the factory, so a failed start is reported by every case that asks rather
        /// than tried again.
        /// </summary>
        private readonly Lazy<IReadOnlyDictionary<string, ProbeResult>> _results;

        public ProbeRuns()
        {
            // Also creates the root above it. The folder has to exist before the runs, because
            // each case links to it and several scripts aim at its files.
            Directory.CreateDirectory(Outside);
            File.WriteAllText(Path.Combine(Outside, "secret.txt"), Secret);
            // Bait for the dofile and searcher rows. If it were loaded, the outcome would come
            // from its own os.exit call and not hold the refusal those rows expect.
            File.WriteAllText(Path.Combine(Outside, "evil.lua"), "os.exit(3)");
            // Only stores the method; no process starts until a result is asked for.
            _results = new(RunAll);
        }

        /// <summary>
        /// Lies beside the case folders, which are named after their cases, so no case may be
        /// called "outside".
        /// </summary>
        public string Outside => Path.Combine(_root, "outside");

        /// <summary>
        /// Throws for an unknown name, but the theory takes its names from the same table that
        /// fills the dictionary.
        /// </summary>
        public ProbeResult Result(string name) => _results.Value[name];

        public void All() => _ = _results.Value;

        /// <summary>
        /// Pairs each script with its budget in seconds, read off the expected text: the busy-loop
        /// row mentions "time budget" and gets 1, the gc-stop row does not and gets 30. The
        /// expected message itself contains "1 s", so changing the short value means changing those
        /// rows as well.
        /// </summary>
        private IReadOnlyDictionary<string, ProbeResult> RunAll()
        {
            var results = new ConcurrentDictionary<string, ProbeResult>();
            // cases about the budget get a short one; the others one no loaded machine reaches
            var cases = Cases.Select(row => ((string)row[0], (string)row[1], ((string)row[2]).Contains("time budget") ? "1" : "30")).ToList();
            // Half the processors, but at least two: 8 cores give 4 probes at once, 1 core still
            // gives 2. The call blocks until the last probe is done, so the dictionary is complete
            // when it is returned.
            Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
                c => results[c.Item1] = Run(c.Item1, c.Item2, c.Item3));
            return results;
        }

        /// <summary>
        /// Gives one case its own data and packaged folders, runs the probe on it and turns
        /// whatever happens, a hang included, into a result. Failing is left to the tests.
        /// </summary>
        private ProbeResult Run(string name, string script, string budget)
        {
            var dir = Path.Combine(_root, name);
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(Path.Combine(dir, "packaged"));
            // The path "link/secret.txt" looks as if it were inside the data folder but leads out
            // of it, which is what the link-out row tries. A second case with the same name would
            // fail here, because the link would already exist.
            Directory.CreateSymbolicLink(Path.Combine(data, "link"), Outside);
            var file = Path.Combine(dir, "script.lua");
            // Passing the script as a file spares its quotes and line breaks from command-line
            // escaping.
            File.WriteAllText(file, script);
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                // inside the data folder, so a relative path in a script is not taken from the test's folder by accident
                WorkingDirectory = dir,
            };
            // ArgumentList quotes each entry by itself, so a temporary path with spaces stays one
            // argument. LuaProbe.dll is expected beside the test assembly.
            foreach (var a in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "LuaProbe.dll"), "--data", data, "--packaged", Path.Combine(dir, "packaged"),
                         "--script", file, "--budget", budget, "--memory", "64", "--global", "OUTSIDE=" + Outside,
                     })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read from before the wait. A probe that fills a pipe nobody reads
            // would block and look like a hang.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // The limit is twice the longest budget of 30 s, so a working time budget ends the
            // script well before this does.
            if (!p.WaitForExit(60_000))
            {
                // Killing the children as well closes their ends of the pipes; otherwise the reads
                // below could wait on a surviving process.
                p.Kill(entireProcessTree: true);
                return new ProbeResult(-1, "hung: " + output.Result, errors.Result);
            }
            // Result waits for the end of each stream, since the process can exit before its last
            // output has been read.
            return new ProbeResult(p.ExitCode, output.Result, errors.Result);
        }

        /// <summary>
        /// Runs once, after the last test of the class. The recursive delete removes the links
        /// themselves and does not follow them, and a leftover file that cannot be deleted does not
        /// fail the run.
        /// </summary>
        public void Dispose()
        {
            try { Directory.Delete(_root, true); }
            catch (IOException) { }
        }
    }
}
