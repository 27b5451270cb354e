/*
 * Write looks up the services and objects it needs and adds their values as JSON members. Whatever
 * is missing is left out or written as null, so it also works in a scene without a game manager.
 * The caller must already have opened a JSON object and must close it, since only members are
 * written here.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

/// <summary>What a run that stops after a number of frames reports about the game.</summary>
public static class GameSummary
{
    /// <summary>
    /// Writes a nested object with one number per entry; an empty dictionary still gives an empty
    /// object under the name.
    /// </summary>
    private static void Counts(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (kind, n) in counts) w.WriteNumber(kind, n);
        w.WriteEndObject();
    }

    /// <summary>Writes the game's members of the one-line summary (the host adds its own).</summary>
    public static void Write(Runtime rt, Utf8JsonWriter w)
    {
        // With no active scene the value is null, and the writer then emits a JSON null while
        // keeping the member.
        w.WriteString("scene", rt.ActiveScene?.Name);
        // Null both when the project container does not exist yet and when it has no such service,
        // so the checks below cover the two cases at once.
        var prefs = rt.ProjectContainer is { } project && project.TryResolve<IHyperCasualPreferencesManager>(out var p) ? p : null;
        var loader = rt.ActiveScene?.Container != null && rt.ActiveScene.Container.TryResolve<LevelLoaderSystem>(out var l) ? l : null;
        // The saved level number: the level being played, or the next one once a win is counted.
        if (prefs != null) w.WriteNumber("levelIndex", prefs.LevelIndex);
        else if (loader != null) w.WriteNumber("levelIndex", loader.LevelIndex);
        else w.WriteNull("levelIndex");
        var gm = rt.FindObjectOfType<GameManager>();
        if (gm != null)
        {
            w.WriteString("gameState", gm.GameState.ToString());
            // Without a result yet the member is null. A result other than Won is reported as
            // lost.
            if (gm.Result is { } result) w.WriteString("result", result == LevelResult.Won ? "won" : "lost"); else w.WriteNull("result");
            w.WriteNumber("shellCount", gm.playerController.ShellCount);
            w.WriteNumber("shellsAtFinish", gm.marketController.StackCountOnFinish);
            w.WriteNumber("platformScore", gm.finishScenarioController.PlatformScore);
            // Kept to two decimals, so 1.234 is written as 1.23.
            w.WriteNumber("multiplier", Math.Round(gm.finishScenarioController.Multiplier, 2));
            // The cast drops the fraction and does not round: 12.9 coins are reported as 12.
            w.WriteNumber("levelCoins", (int)gm.marketController.GainedCoinsOnLevel);
        }
        else
        {
            // These two members are kept as null so that a reader finds them in any scene; the
            // counts above are simply absent.
            w.WriteNull("gameState");
            w.WriteNull("result");
        }
        if (prefs != null)
        {
            w.WriteNumber("coins", prefs.Coins);
            w.WriteNumber("startIndexLevel", prefs.StartIndexLevel);
            w.WriteNumber("incomeLevel", prefs.IncomeLevel);
            w.WriteNumber("highScore", prefs.HighScore);
            w.WriteNumber("ownedShapes", prefs.OwnedShellShapes.Count);
            w.WriteString("currentShape", prefs.LastUsedAndOwnedShellShape.ToString());
            w.WriteString("currentTrail", prefs.CurrentTrail.ToString());
        }
        var ads = rt.ProjectContainer is { } adsProject && adsProject.TryResolve<Ads.SimulatedAdNetwork>(out var n) ? n : null;
        // Written only while an ad is on screen, so a missing member means that none is showing.
        if (ads != null && ads.Showing != Ads.AdOverlayKind.None) w.WriteString("adShowing", ads.Showing.ToString());
        // The popup controller is null until the scene root's Initialize has run, hence the null
        // check after the scene is resolved.
        var popup = rt.ActiveScene?.Container != null && rt.ActiveScene.Container.TryResolve<GameScene>(out var gs) ? gs.PopupController?.ActivePopupView : null;
        if (popup != null) w.WriteString("popup", popup.GetType().Name);
        if (gm != null)
        {
            // What a screenshot of this frame shows over the game.
            var offers = gm.adPopupController.AllPopups;
            // Stops at the first open offer, so at most one name is written and list order decides
            // which.
            for (int i = 0; i < offers.Count; i++)
                if (offers[i].IsOpen) { w.WriteString("offerOpen", offers[i].Name); break; }
            if (gm.shopController.IsActive) w.WriteBoolean("shopOpen", true);
        }
        var stats = rt.ProjectContainer is { } statsProject && statsProject.TryResolve<RunStats>(out var rs) ? rs : null;
        if (stats != null)
        {
            w.WriteNumber("levelsPlayed", stats.LevelsPlayed);
            w.WriteNumber("levelsWon", stats.LevelsWon);
            w.WriteNumber("levelsLost", stats.LevelsLost);
            w.WriteNumber("shellsLost", stats.ShellsLost);
            w.WriteNumber("duelsWon", stats.DuelsWon);
            w.WriteNumber("duelsLost", stats.DuelsLost);
            w.WriteStartObject("contacts");
            // Goes through the known kinds and not the dictionary, so the members come in a fixed
            // order. A kind with no recorded contact is left out, not written as 0.
            foreach (var kind in Obstacles.ObstacleTemplates.Kinds)
                if (stats.Contacts.TryGetValue(kind, out var count)) w.WriteNumber(kind, count);
            foreach (var kind in Obstacles.PlatformTemplates.Kinds)
                if (stats.Contacts.TryGetValue(kind, out var count)) w.WriteNumber(kind, count);
            if (stats.Contacts.TryGetValue(Stack.EnemyEntity.ContactKind, out var duels)) w.WriteNumber(Stack.EnemyEntity.ContactKind, duels);
            w.WriteEndObject();
            // These three write whatever keys the run collected, in the order the dictionary
            // yields them.
            Counts(w, "offersShown", stats.OffersShown);
            Counts(w, "offersTaken", stats.OffersTaken);
            Counts(w, "boostsUsed", stats.BoostsUsed);
        }
    }
}
