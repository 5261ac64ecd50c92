/*
 * Constructing a FakePost puts its Post method into the static SysDelegate.wwwPost, so the network
 * code gets a Handle in place of a real transfer. A handle stays unfinished until Reply or Fail is
 * called, by the test or by AutoReply inside Post. Success and Error build answers told apart by
 * their first byte: 0 before an encrypted HttpResp, 1 before a plain ExceptionDesp.
 */
using Client.Library;

namespace Client.Tests.net;

/// <summary>A post routine that records each request and answers when the test says so.</summary>
internal sealed class FakePost
{
    public sealed class Handle : AbstractWWWAdapter
    {
        public string Url = "";
        public byte[] Body = Array.Empty<byte>();
        public Dictionary<string, string> Headers = new();
        public bool Done;
        public byte[]? Answer;
        public string? Error;
        public bool Disposed;

        public override void Dispose() => Disposed = true;
        public override bool isDone => Done;
        public override float progress => Done ? 1 : 0;
        public override byte[]? bytes => Answer;
        public override string? error => Error;

        public void Reply(byte[] answer) { Answer = answer; Done = true; }
        public void Fail(string error = "800") { Error = error; Done = true; }
    }

    public readonly List<Handle> Posts = new();

    /// <summary>Answers every post at once with this, when set.</summary>
    public Func<Handle, byte[]?>? AutoReply;

    public FakePost() => SysDelegate.wwwPost = Post;

    private AbstractWWWAdapter Post(string url, byte[] body, Dictionary<string, string> headers)
    {
        // The headers are copied, so later changes to the caller's dictionary do not alter the
        // record; the body is kept by reference.
        var h = new Handle { Url = url, Body = body, Headers = new Dictionary<string, string>(headers) };
        Posts.Add(h);
        // The handle is already in Posts here, so an AutoReply can count the current request. A
        // null result leaves it pending.
        if (AutoReply?.Invoke(h) is { } a) h.Reply(a);
        return h;
    }

    public static byte[] Success(byte[] key, byte[]? resp, long serverTime = 0, params DataItem[] datas)
    {
        var env = new HttpResp { resp = resp, serverTime = serverTime, version = 3, sysTblVersion = 4 };
        env.datas.AddRange(datas);
        return [0, .. XXTEA.Encrypt(ProtoBytes.Serialize(env), key)];
    }

    public static byte[] Error(int code, int action = 0, string? desp = null) =>
        [1, .. ProtoBytes.Serialize(new ExceptionDesp { code = code, action = action, desp = desp, serverTime = 77, version = 5, sysTblVersion = 6 })];
}
