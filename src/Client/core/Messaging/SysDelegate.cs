namespace Client.Library;

/// <summary>The table of application hooks that start-up fills, so lower parts can show things and post requests.</summary>
public class SysDelegate
{
    public static ShowWarningDelegate? showWarning;
    public static ActionDelegate? showLoading;
    public static ActionDelegate? hideLoading;
    public static ActionDelegate? showLoadCollider;
    public static ActionDelegate? hideLoadCollider;
    public static postDelegate? wwwPost;
    public static ShowHintFunc? showHint;
    public static ShowAlertView? showAlert;

    internal static void ResetForNewRun()
    {
        showWarning = null;
        showLoading = hideLoading = showLoadCollider = hideLoadCollider = null;
        wwwPost = null;
        showHint = null;
        showAlert = null;
    }
}
