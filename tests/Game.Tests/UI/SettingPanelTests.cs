/*
 * Checks that choices made on the settings screen take effect at once and are stored, and that the
 * screen freezes game time while it is open. Tests build a LevelWorld with a recording device in
 * place of a real one, open the panel, then press widgets by screen position through Tap, so
 * layout and event routing are exercised along with the handlers. Results are read back from
 * PlayerPrefs, from static game state and from the recorder. Restart rebuilds the world on the
 * same data folder, which shows what survives a new process. World and services are static, so
 * each test disposes its world at the end.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.UI;

/// <summary>Opens addresses into a list instead of a browser.</summary>
sealed class RecordingDevice : IDeviceServices
{
    /// <summary>
    /// Kept in call order, so a test can compare the whole sequence and notice a missing, doubled
    /// or swapped address.
    /// </summary>
    public readonly List<string> opened = new();
    public int vibrations;
    public DevicePlatform Platform => DevicePlatform.Desktop;
    public string CultureName => "en-US";
    public void InitVibration() { }
    public void VibrateHeavy() => vibrations++;
    /// <summary>
    /// Reports success, so the caller takes the path of an address that did open.
    /// </summary>
    public bool OpenUrl(string url) { opened.Add(url); return true; }
}

/// <summary>The settings screen with the committed content, pressed through the event system.</summary>
[Collection("World")]
public sealed class SettingPanelTests : IDisposable
{
    LevelWorld w;
    RecordingDevice device = new();

    public SettingPanelTests()
    {
        // The world comes first and the recorder is put in afterwards, before a test opens the
        // panel or sends a message.
        w = new LevelWorld(7);
        GameServices.Device = device;
    }

    public void Dispose() => w.Dispose();

    /// <summary>A press and release on the middle of a widget.</summary>
    internal static void Tap(Component widget)
    {
        // A tap goes to a screen position, not to the widget itself. Without this check, tapping a
        // hidden widget would press whatever lies at that point, or nothing, and the test would
        // fail later with a less clear message.
        Assert.True(widget.gameObject.activeInHierarchy, widget.gameObject.name + " is not shown");
        var r = ((RectTransform)widget.transform).GetWorldRect();
        // Flips the vertical axis between the widget's rectangle and the tap position: on a screen
        // 1000 high, a centre at y 200 is tapped at 800.
        HeadlessHost.Tap(new Vector2(r.center.X, Screen.height - r.center.Y));
    }

    /// <summary>A new process on the same data folder, as when the player starts the game again.</summary>
    void Restart()
    {
        // The folder is the one thing carried over; stored preferences are found again because the
        // new boot gets the same path. The field w stays the same object, so Dispose still ends
        // the test.
        var data = w.dataDir;
        World.Reset();
        HeadlessHost.Boot(data, ContentFixture.CommittedContent);
        ContentFolders.Root = ContentFixture.CommittedContent;
        // The recorder goes in after the reset, so the reset cannot displace it. It is a new one,
        // with its count at zero and its list empty.
        GameServices.Reset();
        device = new RecordingDevice();
        GameServices.Device = device;
        // An empty scene: loading it gives the test an active scene without level content.
        SceneManager.RegisterScene("stage", static _ => { });
        HeadlessHost.LoadScene("stage");
    }

    [Fact]
    public void OpeningMakesOnePanelThatStopsGameTimeUntilItIsClosed()
    {
        var panel = SettingPanel.Open();
        Assert.NotNull(panel);
        Assert.Same(panel, SettingPanel.instance);
        Assert.True(panel!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Frames run while the time scale is 0, and the press that follows must still work; a
        // panel that depended on game time could not be closed.
        HeadlessHost.Step(2);
        Tap(panel.ExitButton!);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SettingPanel.isOpenGPDR);

        // Closing only hides the panel, so opening again must return the same object. The search
        // passes true to include inactive objects, so a hidden duplicate would be counted too.
        Assert.Same(panel, SettingPanel.Open());
        Assert.Single(EngineObject.FindObjectsOfType<SettingPanel>(true));
        SettingPanel.OpenOrClose();
        Assert.False(SettingPanel.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SoundOffStoresZeroShowsOffAgainAndSilencesTheNextEatSoundAfterARestart()
    {
        var panel = SettingPanel.Open()!;
        Assert.True(panel.SoundToggle!.isOn); // fresh install: sound on
        HeadlessHost.Step();
        Tap(panel.SoundToggle);
        Assert.False(panel.SoundToggle.isOn);
        // The fallback of 1 differs from the expected 0, so this passes only if the zero was
        // really written.
        Assert.Equal(0f, PlayerPrefs.GetFloat("SoundVolume", 1f));
        Tap(panel.ExitButton!);
        SettingPanel.Open();
        Assert.False(panel.SoundToggle.isOn);

        Restart();
        // A child eats: its eating sound plays silent.
        var child = new GameObject("Child").AddComponent<TestChild>();
        child.EatSnakeAnim();
        var audio = AudioManager.Instance;
        var eating = Assert.Single(audio.usedSoundAudioSourceList);
        // The sound is still played, at volume 0; switching sound off mutes it and does not skip
        // it.
        Assert.True(eating.isPlaying);
        Assert.Equal(0f, eating.volume);
        Assert.False(SettingPanel.Open()!.SoundToggle!.isOn);
    }

    [Fact]
    public void VibrationOffStoresZeroAndStopsTheShakeOfEatingAndLifting()
    {
        var (gm, child, snacks) = w.Stage(false, 2, 20f);
        var panel = SettingPanel.Open()!;
        Assert.True(panel.VibrationToggle!.isOn);
        HeadlessHost.Step();
        Tap(panel.VibrationToggle);
        Assert.Equal(0, GameData.CanShake);
        Assert.False(GameManager.CanShake);
        Tap(panel.ExitButton!);
        // Sent once with vibration off and once with it on. The second count of 1 proves that the
        // message does reach the device, so the zero here comes from the setting and not from a
        // missing listener.
        Messenger.Broadcast("ChargeObject", new GameObject("Sofa"));
        Assert.Equal(0, device.vibrations);

        SettingPanel.Open();
        HeadlessHost.Step();
        Tap(panel.VibrationToggle);
        Assert.Equal(1, GameData.CanShake);
        Messenger.Broadcast("ChargeObject", new GameObject("Sofa"));
        Assert.Equal(1, device.vibrations);
    }

    [Fact]
    public void EachAddressButtonOpensItsAddressThroughTheDevice()
    {
        // Set before the panel opens, with five different addresses, so that two buttons sharing
        // one address would show up in the list.
        GameLinks.Current = new GameLinks { twitter = "https://a.example/1", instagram = "https://a.example/2", youtube = "https://a.example/3", community = "https://a.example/4", publisher = "https://a.example/5" };
        var panel = SettingPanel.Open()!;
        HeadlessHost.Step();
        var buttons = panel.AddressButtons.ToList();
        Assert.Equal(5, buttons.Count);
        foreach (var (button, _) in buttons) Tap(button!);
        // Compares in press order: each button must have opened the address it is paired with,
        // exactly once.
        Assert.Equal(buttons.Select(b => b.url), device.opened);
    }

    [Fact]
    public void PrivacyButtonShowsOnlyWhereTheConsentLawAppliesAndOpensTheDialogFromTheSettings()
    {
        var kit = new LocalPublisherKit(() => null) { ConsentLawApplies = false };
        GameServices.Publisher = kit;
        // Null means the dialog never opened. The later Assert.True fails on null as well as on
        // false, so it checks both that the event came and that the flag was set at that moment.
        bool? fromSettings = null;
        kit.ConsentDialogOpened += (_, _) => fromSettings = SettingPanel.isOpenGPDR;
        var panel = SettingPanel.Open()!;
        // Enough frames for the half-second check to run. Opening the panel set the time scale to
        // 0, so the check has to work while game time stands still.
        HeadlessHost.Step(40);
        Assert.False(panel.PrivacyButton!.gameObject.activeSelf);

        // The law is found to apply later: the half-second check shows the button and stops looking.
        kit.ConsentLawApplies = true;
        HeadlessHost.Step(40);
        Assert.True(panel.PrivacyButton.gameObject.activeSelf);
        Assert.False(panel.CanCheckGDPR);
        Tap(panel.PrivacyButton);
        Assert.True(fromSettings);
        Tap(Snackhouse.Game.MyUI.ConsentDialog.Current!.DoneButton!);
        Tap(panel.ExitButton!);
        Assert.False(SettingPanel.isOpenGPDR);
    }

    [Fact]
    public void PrivacyOpensTheConsentDialogWhoseSwitchesSetTheConsentsAndDoneClosesIt()
    {
        var kit = new LocalPublisherKit(() => null) { ConsentLawApplies = true };
        GameServices.Publisher = kit;
        var events = new List<string>();
        // The flag is read inside the handler, so the text records its value at the moment the
        // dialog opens, not when the test looks at it.
        kit.ConsentDialogOpened += (ads, analytics) => events.Add($"opened {ads} {analytics} from settings: {SettingPanel.isOpenGPDR}");
        kit.ConsentDialogClosed += () => events.Add("closed");
        var panel = SettingPanel.Open()!;
        HeadlessHost.Step(40);
        Tap(panel.PrivacyButton!);
        var dialog = Snackhouse.Game.MyUI.ConsentDialog.Current;
        Assert.NotNull(dialog);
        Assert.True(dialog!.IsShown);
        Assert.Equal(new[] { "opened True True from settings: True" }, events);
        Assert.True(dialog.AdsToggle!.isOn);
        Tap(dialog.AdsToggle);
        // The switch acts at once, before DONE is pressed, and leaves the other consent alone.
        Assert.False(kit.AdvertisingConsent);
        Assert.True(kit.AnalyticsConsent);
        Tap(dialog.DoneButton!);
        Assert.False(dialog.IsShown);
        Assert.Equal("closed", events[^1]);
        Assert.True(panel.IsShown); // back on the settings

        // Opened again, it shows the consents as they are now; Escape closes it before the settings.
        Tap(panel.PrivacyButton);
        Assert.False(dialog.AdsToggle.isOn);
        Assert.True(dialog.AnalyticsToggle!.isOn);
        // The key is held for one frame and released in the next. That single press must close
        // only the dialog; the settings below stay open.
        HeadlessHost.Key(KeyCode.Escape, true);
        HeadlessHost.Step();
        HeadlessHost.Key(KeyCode.Escape, false);
        HeadlessHost.Step();
        Assert.False(dialog.IsShown);
        Assert.True(panel.IsShown);
        Assert.Equal("closed", events[^1]);
    }

    [Theory]
    [InlineData("es-es", "¡Síguenos en las redes!")]
    [InlineData("es-mx", "¡Síguenos en las redes!")]
    [InlineData("zh-cn", "请联系我们！")]
    [InlineData("zh-tw", "與我們連結！")]
    [InlineData("de-de", "Setze dich mit uns in Verbindung!")]
    [InlineData("ja-jp", "私達と繋がりましょう！")]
    [InlineData("ko-kr", "우리와 연결하세요!")]
    [InlineData("ru-ru", "Свяжитесь с нами!")]
    [InlineData("fr-fr", "Connect with us!")]
    [InlineData("en-us", "Connect with us!")]
    public void ConnectLineFollowsTheLanguage(string language, string line)
    {
        // Chosen before the panel opens, so this covers the text set on opening; the next test
        // covers a switch while it is open. Both Spanish codes share a line, the two Chinese codes
        // differ, and French expects the English line.
        Snackhouse.Game.Localization.ChangeLanguage(language);
        var panel = SettingPanel.Open()!;
        Assert.Equal(line, panel.ConnectText!.text);
    }

    [Fact]
    public void ChoosingALanguageSwitchesEveryTextStoresItAndNamesItInItself()
    {
        // A fixed start language makes the later choice of German a real change.
        Snackhouse.Game.Localization.ChangeLanguage("en-us");
        var panel = SettingPanel.Open()!;
        HeadlessHost.Step();
        Assert.Equal(Snackhouse.Game.Localization.Languages, panel.LanguageButtons.Select(b => b.language));
        Assert.False(panel.LanguageList!.gameObject.activeSelf);
        Tap(panel.LanguageButton!);
        Assert.True(panel.LanguageList.gameObject.activeSelf);
        // Single throws if German is missing or listed twice. Its label must read Deutsch even
        // while the panel is still in English.
        var german = panel.LanguageButtons.Single(b => b.language == "de-de").button;
        Assert.Equal("Deutsch", german.GetComponentInChildren<Text>()!.text);
        Tap(german);
        Assert.Equal("de-de", Snackhouse.Game.Localization.CurrentLanguage);
        Assert.Equal("de-de", PlayerPrefs.GetString("Localization.language"));
        Assert.False(panel.LanguageList.gameObject.activeSelf);
        var texts = panel.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("Einstellungen", texts);
        Assert.Contains("Deutsch", texts);
        Assert.Contains("Setze dich mit uns in Verbindung!", texts);
    }

    [Fact]
    public void MusicVolumeStepsAreStoredAndStopAtTheEnds()
    {
        var panel = SettingPanel.Open()!;
        HeadlessHost.Step();
        Assert.Equal("100%", panel.MusicText!.text);
        Assert.False(panel.MusicUpButton!.interactable);
        Tap(panel.MusicDownButton!);
        Tap(panel.MusicDownButton!);
        Assert.Equal("80%", panel.MusicText.text);
        // The fallback of -1 is no valid volume, so a missing entry cannot pass. Three decimals
        // absorb the rounding of repeated float steps.
        Assert.Equal(0.8f, PlayerPrefs.GetFloat("MusicVolume", -1f), 3);
        // From 80% in steps of 10%, eight calls reach 0 and the other four must change nothing.
        // The handler is invoked directly because the button stops being interactable at the end,
        // and a tap would then no longer test the lower limit.
        for (int i = 0; i < 12; i++) panel.MusicDownButton!.onClick.Invoke();
        Assert.Equal(0f, PlayerPrefs.GetFloat("MusicVolume", -1f));
        Assert.False(panel.MusicDownButton.interactable);
        Assert.Equal("0%", panel.MusicText.text);
    }
}
