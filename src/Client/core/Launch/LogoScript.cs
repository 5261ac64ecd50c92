using Engine;
using Engine.UI;

/// <summary>A first-scene component: hides its progress bar and alert, quits from its button, loads "Game" on its second frame.</summary>
public class LogoScript : Behaviour
{
    public Slider? slider;
    public SceneObject? alert;
    public Button? confirmBtn;
    private bool isLoadScene;
    private int count;

    protected override void Awake()
    {
        slider?.SceneObject.SetActive(false);
        alert?.SetActive(false);
    }

    protected override void Start() => confirmBtn?.OnClick.AddListener(Application.Quit);

    protected override void Update()
    {
        count++;
        if (count > 1 && !isLoadScene)
        {
            isLoadScene = true;
            SceneManager.LoadScene("Game");
        }
    }
}
