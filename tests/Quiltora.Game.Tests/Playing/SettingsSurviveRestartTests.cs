/*
 * Runs two games one after the other on the same data folder. The first clicks the language and
 * theme controls in the settings and checks labels, theme index and colours two frames later. The
 * second changes nothing and must come up with the same choices, which it can only have from the
 * folder. Neither harness deletes the folder when disposed, so the finally block does.
 */
using Quiltora.Engine;
using Quiltora.Game.Localisation;
using Quiltora.Game.Tests.Gallery;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Playing;

/// <summary>Language and theme chosen in the settings change the screen at once and come back after a restart.</summary>
public sealed class SettingsSurviveRestartTests
{
    [Fact]
    public void Language_and_theme_switch_at_once_and_survive_a_restart()
    {
        var dataDir = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        try
        {
            Color[] themedBefore;
            using (var game = new GameHarness(dataDir, deleteOnDispose: false))
            {
                var player = new PointerPlayer(game);
                game.Driver.Step(30);
                UIController.Instance!.OpenUI<UISettings>();
                game.Driver.Step(20);
                var settings = UIController.Instance.GetUI<UISettings>()!;
                var labels = game.World.Roots.SelectMany(r => r.GetComponentsInChildren<UILocalizedText>()).ToList();
                var themed = UIThemeController.Instance!.GraphicsList;
                // ToArray takes the colours now; a lazy query would read them after the click and
                // find no difference. The positions match the list, which lets the later check
                // compare by index.
                themedBefore = themed.Select(t => t.graphic!.Color).ToArray();

                player.Click(MenuScene.Find(settings, "Language").GetComponent<UILanguageToggle>()!.button!.SceneObject);
                player.Click(MenuScene.Find(settings, "Theme"));
                game.Driver.Step(2);

                Assert.Equal("Russian", LocalisationDatabase.Instance.CurrentLanguage!.Name);
                // The labels were gathered before the click, so this shows that existing ones were
                // rewritten. Locale runs after the switch and gives the text in the new language.
                Assert.All(labels, l => Assert.Equal(l.Key.Locale(), l.Text!.Text));
                Assert.Equal(1, UIThemeController.Instance.CurrentIndex);
                // One changed colour is enough, as a graphic may have the same colour in both
                // themes.
                Assert.Contains(themed.Select((t, i) => (t, i)), p => p.t.graphic!.Color != themedBefore[p.i]);
            }

            using (var restarted = new GameHarness(dataDir, deleteOnDispose: false))
            {
                restarted.Driver.Step(5);
                Assert.Equal("Russian", LocalisationDatabase.Instance.CurrentLanguage!.Name);
                Assert.Equal(1, UIThemeController.Instance!.CurrentIndex);
                // Labels are gathered again because the restarted game has a world of its own.
                var labels = restarted.World.Roots.SelectMany(r => r.GetComponentsInChildren<UILocalizedText>()).ToList();
                Assert.All(labels, l => Assert.Equal(l.Key.Locale(), l.Text!.Text));
            }
        }
        finally
        {
            ScratchFolder.Delete(dataDir);
        }
    }
}
