/*
 * Builds the main menu in one pass and hands back its live parts. Create sets up the yard, camera
 * and music, then the canvas with its button list, then the panels, and last the managers and
 * click listeners, which capture what was made before them. The name and continue panels open
 * through the MenuNavigator, while the slot panel is first shown by NewGameManager and then handed
 * to the navigator. Both managers make slot buttons from the one SlotButtonTemplate, each into its
 * own list, and the Continue manager also holds the New Game manager.
 */
using System.Numerics;
using Emberhall.Content.Audio;
using Emberhall.Content.Stages;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Frontend;

namespace Emberhall.Content.Scenes;

/// <summary>The menu as built, for the game and the tests.</summary>
public sealed class MenuSceneParts
{
    /// <summary>
    /// These are the objects Create wired, not copies, so raising OnClick on one of the buttons
    /// runs the menu's real listeners. A part added here is required, so Create's return must set
    /// it too.
    /// </summary>
    public required MenuNavigator Navigator { get; init; }
    public required NewGameManager NewGame { get; init; }
    public required ContinueMenuManager Continue { get; init; }
    public required MainMenu Menu { get; init; }
    public required Button NewGameButton { get; init; }
    public required Button ContinueButton { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button QuitButton { get; init; }
    public required GameObject NamePanel { get; init; }
    public required InputField NameField { get; init; }
    public required Button NameConfirm { get; init; }
    public required GameObject SlotPanel { get; init; }
    /// <summary>
    /// The full-screen dimmer, not the question box inside it; hiding this object hides the box
    /// with it.
    /// </summary>
    public required GameObject OverwritePanel { get; init; }
    public required Button OverwriteConfirm { get; init; }
    public required Button OverwriteCancel { get; init; }
    public required GameObject ContinuePanel { get; init; }
    public required SettingsPanel Settings { get; init; }
    public required LoadingPanel Loading { get; init; }
}

/// <summary>
/// The menu scene, where the game starts: the title over the Gatehouse yard at dusk, torches lit, and the menu
/// beside it. New Game asks a name, then a slot (an occupied one asks before it is overwritten); Continue lists the
/// three slots; Settings opens the settings panel over the menu; Quit ends the game. The game scene loads in the background from
/// the start and takes over behind the loading panel once a slot is chosen.
/// Init: the castle and its camera; the title; the main list; the panels, each built hidden; the wiring.
/// </summary>
public static class MenuScene
{
    public const string Name = "MainMenu";

    /// <summary>
    /// Canvas units, not screen pixels; they serve to centre the overwrite question.
    /// </summary>
    const float Width = Engine.Canvas.ReferenceWidth, Height = Engine.Canvas.ReferenceHeight;
    /// <summary>
    /// The frame shared by the name, slot and continue panels. It starts at 760, which leaves 160
    /// units beside the main list (120 + 480 = 600), and it ends at 1660 across and 920 down.
    /// </summary>
    const float PanelX = 760f, PanelY = 300f, PanelWidth = 900f, PanelHeight = 620f;

    /// <summary>
    /// Drops the parts: the click listeners hold the references they need, so the menu works
    /// without them.
    /// </summary>
    public static void Build(Scene scene) => Create();

    /// <summary>
    /// Needs a current World: the assets are read from it during the build, and the listeners look
    /// up its UiSystem when they run.
    /// </summary>
    public static MenuSceneParts Create()
    {
        var palette = new CastlePalette();
        var yard = GatehouseStage.Build(palette);
        // The yard is scenery here: nothing walks it, and its gate's lock is no puzzle.
        yard.NavMesh.Enabled = false;
        yard.GateLock._isopen = true;
        // Only the volume is kept from Sky's pair, because the settings panel built further down
        // must be given this scene's own volume.
        var (_, postVolume) = CastleKit.Sky(new Vector3(24f, 200f, 0f), 0.8f, 0.022f);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(-6.5f, 2.4f, -9.5f);
        camera.Transform.LookAt(new Vector3(1.5f, 3.2f, GatehouseStage.GateZ));
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<AudioListener>();
        var music = camera.AddComponent<AudioSource>();
        var assets = World.Current.Assets;
        // Contains is asked before Load, so the menu still builds when the music is not among the
        // assets; the source is then left without a clip.
        if (assets.Contains(GameSounds.Folder + GameSounds.MenuMusic)) music.Clip = assets.Load<AudioClip>(GameSounds.Folder + GameSounds.MenuMusic);
        (music.Loop, music.Volume, music.PlayOnAwake) = (true, 0.4f, true);
        music.OutputGroup = Engine.Audio.Mixer.FindGroup("Music");

        var canvas = UiFactory.Canvas("MenuCanvas", 10);
        canvas.AddComponent<MainMenuManager>();
        var title = UiFactory.Label(canvas, "Title", "Emberhall", 132f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(title.GameObject, 120f, 90f, 1200f, 160f);
        title.Shadow = true;
        var subtitle = UiFactory.Label(canvas, "Subtitle", "The castle is overrun. Take it back.", 36f, UiPalette.Parchment, TextAnchor.MiddleLeft);
        UiFactory.At(subtitle.GameObject, 128f, 240f, 1200f, 50f);
        subtitle.Shadow = true;

        var list = UiFactory.Panel(canvas, "MainList");
        // Four rows of 104 plus 40 for margins gives 456. The last button ends at 20 + 3 * 104 +
        // 88 = 420, so a fifth row needs a taller panel.
        UiFactory.At(list, 120f, PanelY, 480f, 4 * 104f + 40f);
        var newGame = MenuButton(list, "NewGameButton", "New Game", 0);
        var cont = MenuButton(list, "ContinueButton", "Continue", 1);
        var settings = MenuButton(list, "SettingsButton", "Settings", 2);
        var quit = MenuButton(list, "QuitButton", "Quit", 3);

        var nav = canvas.AddComponent<MenuNavigator>();
        nav.home = newGame;
        // Kept in the order of the rows on screen. A button added to the list has to be added here
        // as well for the navigator to know of it.
        nav.mainList = [newGame, cont, settings, quit];

        // New Game: the name.
        var namePanel = Panel(canvas, "NamePanel", "Name your hero");
        // The limit comes from the save format itself, so the name field and the save file cannot
        // drift apart.
        var field = UiFactory.InputField(namePanel, "NameField", "Your hero's name", Game.Flow.Save.SaveFileFormat.MaxNameLength);
        UiFactory.At(field.GameObject, 80f, 200f, PanelWidth - 160f, 80f);
        var confirm = UiFactory.Button(namePanel, "ConfirmName", "Choose a slot");
        UiFactory.At(confirm.GameObject, (PanelWidth - 400f) / 2f, 330f, 400f, 84f);
        BackButton(namePanel, nav);

        // New Game: the slot, and the question before an occupied one is overwritten.
        var slotPanel = Panel(canvas, "SlotPanel", "Choose a slot");
        var slotList = SlotList(slotPanel);
        // Kept, unlike the name panel's Back, because it takes the focus when there are no slot
        // buttons to give it to.
        var slotBack = BackButton(slotPanel, nav);
        var overwrite = UiFactory.Image(canvas, "OverwritePanel", null, new Color(0f, 0f, 0f, 0.6f));
        // Lets the dimmer take the pointer, so a click beside the question does not reach the slot
        // buttons beneath it.
        overwrite.RaycastTarget = true;
        overwrite.RectTransform.Stretch();
        var question = UiFactory.Panel(overwrite.GameObject, "Question");
        UiFactory.At(question, (Width - 760f) / 2f, (Height - 300f) / 2f, 760f, 300f);
        // Starts empty and is handed to NewGameManager as overwriteText, since the wording is not
        // known while the menu is built.
        var questionText = UiFactory.Label(question, "Text", "", 34f, UiPalette.Parchment, TextAnchor.MiddleCenter);
        UiFactory.At(questionText.GameObject, 30f, 30f, 700f, 110f);
        var yes = UiFactory.Button(question, "Overwrite", "Overwrite");
        UiFactory.At(yes.GameObject, 60f, 180f, 300f, 80f);
        var no = UiFactory.Button(question, "Cancel", "Cancel");
        UiFactory.At(no.GameObject, 400f, 180f, 300f, 80f);
        overwrite.GameObject.SetActive(false);

        // Continue.
        var continuePanel = Panel(canvas, "ContinuePanel", "Continue");
        var continueList = SlotList(continuePanel);
        var continueBack = BackButton(continuePanel, nav);

        // Settings: the same panel as in play, over the menu; it keeps the focus among its own controls while up.
        var settingsPanel = SettingsPanel.Build(postVolume);

        var managers = new GameObject("MenuManagers");
        // The fields are filled only after AddComponent returns, so code in the manager that ran
        // inside that call would still find them unset.
        var newGameManager = managers.AddComponent<NewGameManager>();
        newGameManager.nameInputField = field;
        newGameManager.slotSelectionPanel = slotPanel;
        newGameManager.slotButtonPrefab = SlotButtonTemplate;
        newGameManager.slotContainer = slotList;
        newGameManager.overwritePanel = overwrite.GameObject;
        newGameManager.overwriteText = questionText;
        // Only the confirm button goes to the manager; Cancel is wired below, straight to
        // CancelOverwrite.
        newGameManager.overwriteConfirmButton = yes;
        // The progress is read through the manager each time the panel asks, so the panel can be
        // built before the preload exists; until then it reads 0.
        var loading = LoadingPanel.Build("Entering the castle…", () => newGameManager.preloadOperation?.Progress ?? 0f);
        newGameManager.loadingPanel = loading.Root;
        var continueManager = managers.AddComponent<ContinueMenuManager>();
        continueManager.slotButtonPrefab = SlotButtonTemplate;
        continueManager.slotsParent = continueList;
        continueManager.panel = continuePanel;
        // Gives Continue access to the manager that holds the preload operation and the loading
        // panel, so both ways into the game can share them.
        continueManager.newGameManager = newGameManager;
        var menu = managers.AddComponent<MainMenu>();
        // Quit is the one main button with no listener added here; MainMenu receives it instead.
        menu.quitButton = quit;

        newGame.OnClick.AddListener(() =>
        {
            // Opened before the field is focused, because the panel was built hidden and its field
            // is inactive until it shows.
            nav.Open(namePanel, field);
            field.Focus();
        });
        // Ending the typing (Enter, Esc, a click away) hands the focus to the confirm button.
        field.OnEndEdit.AddListener(_ => { if (confirm.Exists() && confirm.IsActiveAndEnabled) World.Current.GetSystem<UiSystem>().Select(confirm); });
        confirm.OnClick.AddListener(() =>
        {
            newGameManager.OnNameConfirmed();
            // The slot panel tells the outcome: if OnNameConfirmed left it hidden, the menu stays
            // on the name. Depth 1 means only the name panel is open, so a slot list the navigator
            // already holds is not opened a second time.
            if (slotPanel.ActiveSelf && nav.Depth == 1)
            {
                // OnNameConfirmed showed the slot list; the navigator takes it over so back returns to the name.
                slotPanel.SetActive(false);
                // The first slot button gets the focus; with an empty list Back does, so keyboard
                // and gamepad always have a control to start from.
                nav.Open(slotPanel, newGameManager.SlotButtons.Count > 0 ? newGameManager.SlotButtons[0] : slotBack);
            }
        });
        // The navigator's way out of the question and the Cancel button call the same method, so
        // both leave the manager in the same state.
        nav.AddQuestion(overwrite.GameObject, newGameManager.CancelOverwrite);
        no.OnClick.AddListener(newGameManager.CancelOverwrite);
        cont.OnClick.AddListener(() =>
        {
            // Back is the first choice, and the panel is already open when OpenContinueMenu runs.
            // If that call leaves nothing selected, Back is selected again so the focus is not
            // lost.
            nav.Open(continuePanel, continueBack);
            continueManager.OpenContinueMenu();
            if (World.Current.GetSystem<UiSystem>().Selected == null) World.Current.GetSystem<UiSystem>().Select(continueBack);
        });
        // Opened through its own menu rather than nav.Open, which is why the return of the focus
        // is wired by hand in Closed below.
        settings.OnClick.AddListener(() => settingsPanel.Menu.Open());
        settingsPanel.Menu.Closed += () =>
        {
            // The checks keep the focus off a Settings button that is destroyed or hidden by the
            // time the panel closes.
            if (settings.Exists() && settings.IsActiveAndEnabled) World.Current.GetSystem<UiSystem>().Select(settings);
        };

        return new MenuSceneParts
        {
            Navigator = nav, NewGame = newGameManager, Continue = continueManager, Menu = menu, NewGameButton = newGame,
            ContinueButton = cont, SettingsButton = settings, QuitButton = quit, NamePanel = namePanel, NameField = field,
            NameConfirm = confirm, SlotPanel = slotPanel, OverwritePanel = overwrite.GameObject, OverwriteConfirm = yes,
            OverwriteCancel = no, ContinuePanel = continuePanel, Settings = settingsPanel, Loading = loading,
        };
    }

    /// <summary>One slot button: two lines, the name and stage over the time of the last save.</summary>
    static readonly ObjectTemplate SlotButtonTemplate = new("SlotButton", go =>
    {
        // The height of 112 is what SlotList's size is worked out from; change the two together.
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(0f, 112f);
        go.AddComponent<Image>().Sprite = UiSprites.Button;
        go.AddComponent<Button>();
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<RectTransform>().Stretch(10f);
        var text = label.AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.Bold, text.Shadow) = (30f, UiPalette.Gold, TextAnchor.MiddleCenter, true, true);
    });

    /// <summary>
    /// Rows start 104 apart and are 88 tall, leaving gaps of 16: row 0 begins at 20, row 3 at 332.
    /// The row must match the button's place in nav.mainList.
    /// </summary>
    static Button MenuButton(GameObject list, string name, string caption, int row)
    {
        var b = UiFactory.Button(list, name, caption);
        UiFactory.At(b.GameObject, 20f, 20f + row * 104f, 440f, 88f);
        return b;
    }

    /// <summary>
    /// Returns the panel already hidden, so callers add their controls to an inactive object. The
    /// title ends at 24 + 70 = 94; content belongs below that.
    /// </summary>
    static GameObject Panel(GameObject canvas, string name, string caption)
    {
        var panel = UiFactory.Panel(canvas, name);
        UiFactory.At(panel, PanelX, PanelY, PanelWidth, PanelHeight);
        var title = UiFactory.Label(panel, "Title", caption, 48f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(title.GameObject, 0f, 24f, PanelWidth, 70f);
        title.Shadow = true;
        panel.SetActive(false);
        return panel;
    }

    static Transform SlotList(GameObject panel)
    {
        var list = new GameObject("Slots");
        list.Transform.SetParent(panel.Transform, false);
        list.AddComponent<RectTransform>();
        // Three slot buttons need 3 * 112 + 2 * 12 spacing + 2 * 8 padding = 376, which fits the
        // 388 given. The list ends at 498, just above the Back button at 510.
        UiFactory.At(list, 60f, 110f, PanelWidth - 120f, 3 * 124f + 16f);
        var layout = list.AddComponent<VerticalLayout>();
        (layout.Spacing, layout.Padding) = (12f, 8f);
        return list.Transform;
    }

    /// <summary>
    /// Puts Back at the same place in each panel, 30 units above the bottom edge, and ties it to
    /// the navigator, so a panel using it must have been opened through nav.Open.
    /// </summary>
    static Button BackButton(GameObject panel, MenuNavigator nav)
    {
        var b = UiFactory.Button(panel, "Back", "Back");
        UiFactory.At(b.GameObject, (PanelWidth - 280f) / 2f, PanelHeight - 110f, 280f, 80f);
        b.OnClick.AddListener(nav.Back);
        return b;
    }
}
