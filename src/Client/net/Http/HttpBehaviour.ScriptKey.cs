/*
 * Posts a request for the script key on the `http` channel and hands the caller the decoded
 * record, or null when the answer is empty or cannot be decoded.
 */
using System.Runtime.ExceptionServices;

namespace Client.Library;

public partial class HttpBehaviour
{
    /// <summary>Asks for the script key ("getRSAKey"); <paramref name="onFinished"/> gets the record, or null on any failure.</summary>
    public void CheckRASKey(MsgAction? onFinished)
    {
        http.Request(checkRSAKeyUrl, ProtoBytes.Serialize(new GetRSAKeyReq { id = 0 }), answer =>
        {
            if (answer.Length == 0)
            {
                onFinished?.Invoke(null);
                return;
            }
            GetRSAKeyResp resp;
            try { resp = ProtoBytes.Deserialize<GetRSAKeyResp>(answer); }
            catch (Exception e)
            {
                // Called before rethrowing, because RSADecoder's loop waits for this callback
                // before it asks again.
                onFinished?.Invoke(null);
                ExceptionDispatchInfo.Capture(e).Throw();
                // Never reached, as Throw() does not return; it lets the compiler see `resp` as
                // assigned below.
                throw;
            }
            onFinished?.Invoke(resp);
        }, false, false);
    }
}
