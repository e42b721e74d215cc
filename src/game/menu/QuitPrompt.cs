using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// "Quit Tilefall?", asked when Esc is pressed in the menu: Quit closes the game (everything
/// is saved already), Stay closes the question. Closing the window asks nothing.
/// </summary>
public class QuitPrompt : Component
{
    public static QuitPrompt? instance;

    public ViewObject? QUIT;

    protected override void Awake()
    {
        instance ??= this;
    }

    public bool isOpen => QUIT is { ActiveSelf: true };

    public static QuitPrompt Build(ViewObject menu)
    {
        var root = SceneKit.Obj(menu, "QUIT", active: false);
        var prompt = menu.AddComponent<QuitPrompt>();
        prompt.QUIT = root;
        SceneKit.Image(root, "Dim", null, Canvas.Width, Canvas.Height, color: Color.Black.WithAlpha(0.7f)).BlocksPointer = true;
        SceneKit.Image(root, "Panel", "panel", 560, 340).Sliced = true;
        SceneKit.Label(root, "Title", "Quit Tilefall?", 46, 0, 80, 500, 64, MenuScreen.Gold).Outline = Color.Black.WithAlpha(0.4f);
        var focus = PanelKeys.Frame(root);
        var stay = Choice(root, "ButtonStay", "button_green", "Stay", -124, prompt.Button_Stay);
        var quit = Choice(root, "ButtonQuit", "button_grey", "Quit", 124, prompt.Button_Quit);
        // Stay is first: an Enter pressed by mistake keeps the game open.
        PanelKeys.Build(root, focus, stay, quit);
        return prompt;
    }

    private static Button Choice(ViewObject root, string name, string face, string caption, float x, Action onClick)
    {
        var button = SceneKit.Button(root, name, face, 220, 86, x, -60, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(button.Owner, "Label", caption, 34, 0, 0, 200, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        return button;
    }

    public void Open()
    {
        SfxManager.instance?.SFXClick();
        QUIT?.SetActive(true);
    }

    public void Button_Stay()
    {
        SfxManager.instance?.SFXClick();
        QUIT?.SetActive(false);
    }

    public void Button_Quit()
    {
        Host.Events.Event("quit").End();
        Host.QuitRequested = true;
    }
}
