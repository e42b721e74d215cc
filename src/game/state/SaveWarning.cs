using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Tells the player when progress stops reaching the data folder (read-only, full, held by
/// another copy): a panel over the menu saying so and why, once per session. It waits for
/// the menu, so a run in play is never covered.
/// </summary>
public class SaveWarning : Component
{
    public static SaveWarning? instance;

    public ViewObject? PANEL;
    public TextLabel? txtWhy;
    public TextLabel? txtFolder;

    private bool isShown;

    protected override void Awake()
    {
        instance ??= this;
    }

    // Lives under the menu, so it looks only while the menu is up, after the store has opened.
    protected override void Update()
    {
        if (isShown) return;
        var why = Host.Store.UnsavedReason;
        if (why == null) return;
        isShown = true;
        if (txtWhy != null) txtWhy.Text = string.Join("\n", TextWrap.Lines(char.ToUpperInvariant(why[0]) + why[1..] + ".", 38, 2));
        if (txtFolder != null) txtFolder.Text = Host.Files.Root;
        PANEL?.SetActive(true);
        Host.Events.Event("save-warning").Field("why", why).End();
    }

    public void Button_OK_Click()
    {
        SfxManager.instance?.SFXClick();
        PANEL?.SetActive(false);
    }
}
