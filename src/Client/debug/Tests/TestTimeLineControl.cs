using Client.Library;
using Engine;
using Engine.Gui;

/// <summary>A test aid: two buttons that play the opening and closing timeline of the object's timeline player.</summary>
public class TestTimeLineControl : Behaviour
{
    protected override void OnGUI()
    {
        if (GUI.Button(new Rect(0, 0, 120, 30), "PlayOpen")) GetComponent<TimeLineAnimationControl>()?.PlayOpen(() => { });
        if (GUI.Button(new Rect(0, 40, 120, 30), "PlayClose")) GetComponent<TimeLineAnimationControl>()?.PlayClose(() => { });
    }
}
