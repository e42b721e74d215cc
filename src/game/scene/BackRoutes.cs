using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Where Esc goes, in one table, topmost first: an ad or its failure panel, the questions and
/// panels of the menu, the download screen, then the level (pause, the continue offer's decline,
/// the end screen's Home), and last the menu itself, which asks "Quit Tilefall?".
/// </summary>
public static class BackRoutes
{
    public static BackKey Build(MainScene main)
    {
        var back = main.DATA.Parent!.AddComponent<BackKey>();
        back.BlackFade = main.BlackFade;
        var menu = main.GAMEMENU;

        if (main.HouseAd.GetComponent<HouseAdScreen>() is { btnClose: { } adClose })
            back.Add("ad", main.HouseAd, adClose);
        back.Add("link-failed", main.LINKFAIL, Press(main.LINKFAIL, "ButtonOK"));
        back.Add("connect-fail", main.CONNECTFAIL, Press(main.CONNECTFAIL, "ButtonClose"));

        var quit = QuitPrompt.instance ?? menu.GetComponent<QuitPrompt>();
        if (quit != null) back.Add("stay", () => quit.isOpen && menu.ActiveInHierarchy, quit.Button_Stay);

        var calibration = main.CALIBRATION.GetComponentInChildren<CalibrationManager>();
        if (calibration != null) back.Add("calibration", () => main.CALIBRATION.ActiveInHierarchy, calibration.Button_Cancel);

        if (menu.GetComponent<ImportManager>() is { } import)
        {
            back.Add("import-message", () => import.MESSAGE is { ActiveInHierarchy: true }, import.Button_MessageOk);
            back.Add("import-delete", () => import.CONFIRM is { ActiveInHierarchy: true }, import.Button_KeepLevel);
            back.Add("import-browser", () => import.isBrowsing && menu.ActiveInHierarchy, import.Button_Close);
            // While a song is being added, Esc waits for it rather than quitting under it.
            back.Add("import-running", () => import.job != null, () => { });
        }

        var setting = menu.Find("SETTING")!;
        var keys = setting.GetComponent<KeySettings>();
        if (keys != null) back.Add("key-slot", () => setting.ActiveInHierarchy && keys.idArmed >= 0, keys.CancelSlot);
        back.Add("settings", setting, Press(setting, "Panel/ButtonX"));
        var rate = menu.Find("RATE")!;
        back.Add("rate", rate, Press(rate, "RateMove/ButtonRateLater"));

        back.Add("practice-setup", main.PRACTICE, Press(main.PRACTICE, "ButtonCancel"));

        var error = main.LoadAB.Find("ErrorNetwork")!;
        back.Add("download-error", error, Press(error, "ButtonHome"));
        // The download screen while the song comes: Esc is its Cancel.
        var assets = main.AB.GetComponent<ASSETBUNDLE>();
        if (assets != null) back.Add("download", () => main.LoadAB.ActiveInHierarchy, () => assets.CancelDownload());

        var levelError = main.GAMEPLAY.Find("txtLevelError")!;
        back.Add("level-error", levelError, Press(levelError, "ButtonHome"));
        var pause = main.GAMEPLAY.GetComponent<PauseManager>();
        if (pause != null)
        {
            back.Add("resume", () => pause.isPaused && !pause.isCounting && main.PAUSE.ActiveInHierarchy, pause.Button_Resume);
            back.Add("pause", () => pause.isCounting || pause.CanPause(), pause.Pause);
        }
        var practiceResults = main.RESULTS.Find("PracticeButtons")!;
        back.Add("practice-home", practiceResults, Press(practiceResults, "ButtonHome"));
        back.Add("results", main.RESULTS, Press(main.RESULTS, "ButtonBack"));
        var decline = main.CONTINUES.Find("ButtonXContinues")!;
        back.Add("decline", decline, decline.RequireComponent<Button>());
        var home = Deep(main.ENDGAME, "ButtonHome")!;
        back.Add("end-home", home, home.RequireComponent<Button>());

        // Esc empties the search before it asks to quit.
        var search = menu.GetComponentInChildren<SearchField>();
        if (search != null) back.Add("search", () => search.IsInUse && menu.ActiveInHierarchy && !main.LoadOpen.ActiveInHierarchy, search.Clear);
        // Typing in the search: Esc leaves the field (what is typed stays), a second Esc asks to quit.
        back.Add("search", () => menu.ActiveInHierarchy && SearchField.instance is { isFocused: true }, () => SearchField.instance?.Unfocus());
        if (quit != null) back.Add("quit", () => menu.ActiveInHierarchy && !main.LoadOpen.ActiveInHierarchy, quit.Open);
        return back;
    }

    private static Button Press(ViewObject root, string path) =>
        (root.Find(path) ?? throw new InvalidOperationException($"Esc route: '{root.Path}/{path}' is not in the scene")).RequireComponent<Button>();

    private static ViewObject? Deep(ViewObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (Deep(child, name) is { } found) return found;
        }
        return null;
    }
}
