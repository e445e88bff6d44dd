/*
 * Runs two hosts one after the other in the same process to show that disposing the first puts the
 * game's statics back. The first game changes settings, handlers, singletons and frame rate, and
 * asserts that the changes took hold. The second host is checked before any game starts, then
 * plays a little so that a surviving handler would be caught. The counters live outside both
 * hosts, which lets the first game's handlers still reach them.
 */
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Game;

/// <summary>Two games in one process, one after the other: the second starts as the first did, from a fresh process.</summary>
[Collection("Singletons")]
public sealed class ProcessStateTest
{
    /// <summary>
    /// Opens the time-mode scene the way the game does and steps the host until the manager waits
    /// for a move. The null-conditional covers the frames before the manager exists; reaching the
    /// limit of 10 fails the test.
    /// </summary>
    private static TimeModeManager StartTimeGame(HeadlessHost host, DifficultLevel difficulty)
    {
        GameScreens.RegisterAll();
        TimeModeScene.OpenNewGame(difficulty);
        Assert.True(host.StepUntil(() => TimeModeManager.instance?.State == GameState.EnterLevel, 10), "the game did not start");
        return TimeModeManager.instance!;
    }

    [Fact]
    public void A_second_game_after_the_first_sees_none_of_its_state()
    {
        var heard = new List<string>();
        var counterEvents = 0;
        var redraws = 0;
        IRandomSource firstRandom;
        ThemeResource firstCatalogue;

        using (var host = new HeadlessHost(AssetFiles.Root))
        {
            firstRandom = GameRandom.Current = new SeededRandom(5);
            GameSounds.Player = heard.Add;
            GameAds.ShowInterstitial = () => { };
            EventDispatcher.Instance.AddListener(EventType.SEARCH_CHANGE, (_, _) => counterEvents++, 0);
            ThemeManager.SpritesChanged += () => redraws++;

            var first = StartTimeGame(host, DifficultLevel.Hard);
            Settings.BestScore = 40;
            Settings.MusicOn = false;
            firstCatalogue = ThemeResource.Instance;
            ThemeManager.Instance.UseTileSet(Settings.THEME_PATH2);
            GameSounds.Play(SoundClips.Click);
            GameAds.ShowRewardVideo = () => heard.Add("video");
            Assert.NotNull(SceneManager.Instance);
            // Paused only after the events above have been counted, so the flag is still set when
            // the host is disposed.
            EventDispatcher.Instance.Paused = true;

            // Everything the second game must not see was really in place in the first.
            Assert.Same(first, GameManager.Instance);
            Assert.True(SoundBase.Instance && MusicBase.Instance && ThemeManager.IsManagerActive());
            // A Hard game goes into slot 1, a Normal one into slot 0, as the second game shows
            // below. That is why the keys looked up later end in 1.
            Assert.Equal((1, 1), (Settings.SaveMode, Settings.HasSave));
            Assert.Equal((60, 0), (Application.TargetFrameRate, Application.VSyncCount));
            Assert.True(counterEvents > 0 && redraws > 0);
            Assert.Equal(SoundClips.Click, heard[^1]);
        }

        // Read after the first host is gone, so anything raised during its teardown belongs to the
        // baseline.
        var heardInTheFirstGame = (counterEvents, redraws, heard.Count);
        using (var host = new HeadlessHost(AssetFiles.Root))
        {
            // These checks come before StartTimeGame, which would itself fill in several of the
            // values.
            Assert.Equal(0, Settings.SaveMode);
            foreach (var key in new[] { Settings.BEST_SCORE, Settings.MUSIC, "HAS_SAVE1", "MATRIX1" })
                Assert.False(Settings.Store.HasKey(key), key + " left in the store");
            Assert.Null(GameManager.instance);
            Assert.Null(TimeModeManager.instance);
            Assert.Null(SoundBase.Instance);
            Assert.Null(MusicBase.Instance);
            Assert.False(ThemeManager.IsManagerActive());
            Assert.Null(GameSounds.Player);
            Assert.Null(GameAds.ShowInterstitial);
            Assert.Null(GameAds.ShowRewardVideo);
            Assert.Null(SceneManager.Instance);
            Assert.False(EventDispatcher.Instance.Paused);
            Assert.NotSame(firstRandom, GameRandom.Current);
            Assert.NotSame(firstCatalogue, ThemeResource.Instance);
            // The first game ran at (60, 0); a new host must be back at (-1, 1) until a game sets
            // them again.
            Assert.Equal((-1, 1), (Application.TargetFrameRate, Application.VSyncCount));

            var second = StartTimeGame(host, DifficultLevel.Normal);
            Assert.Equal((1, 0, 0), (second.level, second.score, Settings.SaveMode));
            Assert.Equal(Settings.THEME_PATH, ThemeManager.Instance.themeName);
            // Repeats the actions that reached the first game's redraw and sound handlers, so one
            // left attached would raise its count.
            ThemeManager.Instance.UseTileSet(Settings.THEME_PATH2);
            GameSounds.Play(SoundClips.Click);
            host.StepFrames(2);

            // The first game's handlers heard nothing of the second.
            Assert.Equal(heardInTheFirstGame, (counterEvents, redraws, heard.Count));
        }
    }
}
