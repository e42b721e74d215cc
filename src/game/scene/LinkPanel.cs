using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// "The link could not be opened": shown over everything when a web link (the store page, the
/// privacy policy) finds no browser, with the address in full so the player can open it by
/// hand; Copy puts it on the clipboard where there is one. OK closes the panel.
/// </summary>
public class LinkPanel : Component
{
    public static LinkPanel? instance;

    public ViewObject? LINKFAIL;
    public TextLabel? txtUrl;
    public ViewObject? ButtonCopy;
    public TextLabel? txtCopied;
    public string strUrl = "";

    private static readonly Color Caption = Color.FromBytes(200, 214, 255);

    protected override void Awake()
    {
        instance ??= this;
    }

    public static LinkPanel Build(MainScene main)
    {
        var panel = SceneKit.Obj(main.DATA.Parent!, "LINKPANEL").AddComponent<LinkPanel>();
        var root = main.LINKFAIL;
        panel.LINKFAIL = root;
        SceneKit.Image(root, "Dim", "white", Canvas.Width, Canvas.Height, color: Color.FromBytes(4, 6, 20, 225)).BlocksPointer = true;
        SceneKit.Image(root, "Panel", "panel", 620, 500, 0, 20).Sliced = true;
        SceneKit.Label(root, "Title", "The link could not be opened", 38, 0, 196, 560, 60, MenuScreen.Gold).FitWidth = true;
        SceneKit.Label(root, "Message", "No web browser opened it. Its address:", 26, 0, 130, 560, 40, Caption);
        var url = SceneKit.Label(root, "txtUrl", "", 26, 0, 60, 560, 90, Color.White);
        url.Bold = false;
        panel.txtUrl = url;
        var copied = SceneKit.Label(root, "txtCopied", "", 24, 0, -10, 560, 36, Caption);
        copied.Bold = false;
        panel.txtCopied = copied;
        var focus = PanelKeys.Frame(root);
        var ok = Choice(root, "ButtonOK", "button_blue", "OK", 124, panel.Button_OK);
        var copy = Choice(root, "ButtonCopy", "button_green", "Copy", -124, panel.Button_Copy);
        panel.ButtonCopy = copy.Owner;
        PanelKeys.Build(root, focus, ok, copy);
        root.SetActive(false);
        return panel;
    }

    private static Button Choice(ViewObject root, string name, string face, string caption, float x, Action onClick)
    {
        var button = SceneKit.Button(root, name, face, 220, 86, x, -130, onClick);
        button.Owner.RequireComponent<Image>().Sliced = true;
        SceneKit.Label(button.Owner, "Label", caption, 34, 0, 0, 200, 50, Color.White).Outline = Color.Black.WithAlpha(0.35f);
        return button;
    }

    protected override void Update()
    {
        if (!Host.Urls.TakeFailure(out var url)) return;
        Open(url);
    }

    public void Open(string url)
    {
        strUrl = url;
        if (txtUrl != null) txtUrl.Text = url.Length == 0 ? "(no address is set)" : Broken(url, 38);
        if (txtCopied != null) txtCopied.Text = "";
        ButtonCopy?.SetActive(Host.Clipboard != null && url.Length > 0);
        LINKFAIL?.SetActive(true);
        Host.Events.Event("link-failed").Field("url", url).End();
    }

    /// <summary>An address has no spaces to wrap at: it is cut every <paramref name="width"/> characters, three lines at most.</summary>
    public static string Broken(string url, int width)
    {
        var lines = new List<string>();
        for (var i = 0; i < url.Length && lines.Count < 3; i += width)
            lines.Add(url.Substring(i, Math.Min(width, url.Length - i)));
        if (lines.Count * width < url.Length) lines[^1] = lines[^1][..^1] + "\u2026";
        return string.Join("\n", lines);
    }

    public void Button_Copy()
    {
        SfxManager.instance?.SFXClick();
        Host.Clipboard?.Invoke(strUrl);
        if (txtCopied != null) txtCopied.Text = "Copied: paste it into your browser";
    }

    public void Button_OK()
    {
        SfxManager.instance?.SFXClick();
        LINKFAIL?.SetActive(false);
    }
}
