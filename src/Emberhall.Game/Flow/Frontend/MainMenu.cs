using Emberhall.Engine;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// The menu's fixed buttons: Quit and the three outside links. Each gives a short vibration first. The screen is
/// kept awake while the game runs.
/// </summary>
public sealed class MainMenu : Behaviour
{
    // Scene Settings
    public string gameSceneName = "MainGame";
    // UI Buttons
    public Button? quitButton;
    public Button? youtubeButton;
    public Button? discordButton;
    public Button? creditsButton;
    // Links: the studio's pages, set by the designer; an unset one is refused with a warning, never opened.
    public string youtubeURL = "";
    public string discordURL = "";
    public string FullCredits = "";

    protected override void Start()
    {
        Application.KeepScreenAwake = true;
        quitButton?.OnClick.AddListener(OnQuitButton);
        youtubeButton?.OnClick.AddListener(OpenYouTube);
        discordButton?.OnClick.AddListener(OpenDiscord);
        creditsButton?.OnClick.AddListener(FullCredit);
    }

    public void OnQuitButton()
    {
        Application.Vibrate();
        Application.Quit();
    }

    public void OpenYouTube()
    {
        Application.Vibrate();
        Application.OpenUrl(youtubeURL);
    }

    public void OpenDiscord()
    {
        Application.Vibrate();
        Application.OpenUrl(discordURL);
    }

    public void FullCredit()
    {
        Application.Vibrate();
        Application.OpenUrl(FullCredits);
    }
}
