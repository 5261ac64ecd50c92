using Engine;
using Client.Library.LuaBinding;
using ProtoBuf;

namespace Client.Library;

/// <summary>The client's entry: runs the start-up chain when it starts, and again on every relaunch.</summary>
public partial class Launcher : Behaviour
{
    public const string EntryScript = "Core.Launcher.lua";

    public static Launcher? Instance;

    /// <summary>Set when a start-up chain has finished; never cleared.</summary>
    public static bool isPlaying;

    /// <summary>The connect answer's flag that this device connects for the first time.</summary>
    public static bool isFirstDevice;

    public int beginRound = 1;
    public int beginAction = 1;

    private bool enableUpdate;
    private LuaTable? scriptEnv;
    private bool hasLuaScript;
    private bool entryAnswered;
    private bool onRecordOnline;
    private bool inBackground;
    private float backgroundTime;

    // The chain now running; a relaunch cancels it, so an old chain never goes on beside the new one.
    private CancellationTokenSource? _chain;
    private bool _relaunching;

    /// <summary>The stored preference "prebattlePlayed" (only the scripts set it).</summary>
    public static bool CheckPreBattlePlayed() => StoredPrefsEx.GetBool("prebattlePlayed", false);

    protected override void Awake()
    {
        Instance = this;
        TimelineClipTypes.Register();
    }

    protected override Task? StartAsync() => RunChain();

    /// <summary>Runs one start-up chain under a fresh cancellation; a failing step is reported and offers a relaunch.</summary>
    private async Task RunChain()
    {
        _chain?.Cancel();
        var cts = new CancellationTokenSource();
        _chain = cts;
        try
        {
            await DoInit(cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested) { }
        catch (StartupStepFailed) { /* reported by the step; the player's relaunch button starts again */ }
        finally
        {
            if (ReferenceEquals(_chain, cts)) _chain = null;
            cts.Dispose();
        }
    }

    /// <summary>The record of an online report.</summary>
    [ProtoContract]
    public class RecordOnlineReq
    {
        [ProtoMember(1, IsRequired = true)] public int type { get; set; }
    }

    /// <summary>The answer to an online report; not read.</summary>
    [ProtoContract]
    public class RecordOnlineResp
    {
        [ProtoMember(1, IsRequired = true)] public int result { get; set; }
    }
}
