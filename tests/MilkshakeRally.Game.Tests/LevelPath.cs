using System.Numerics;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Tests;

/// <summary>Short cuts through a level as a player takes it: the tap, the race to the line, the choices after it.</summary>
internal static class LevelPath
{
    /// <summary>A store as a player leaves it after <paramref name="levelNo"/> levels, with three shapes unlocked.</summary>
    public static KeyValueStore After(int levelNo, int milkshakes = 0, int parts = 0, int totalParts = 3)
    {
        var store = KeyValueStore.InMemory(new DebugLog());
        store.WriteInt("FirstTime", 1);
        store.WriteInt("LevelNo", levelNo);
        store.WriteInt("UnlockedShapesCount", 3);
        store.WriteInt("TotalUnlockParts", totalParts);
        store.WriteInt("UnlockedParts", parts);
        store.WriteInt("Milkshake", milkshakes);
        return store;
    }

    /// <summary>Taps and runs through the shuffle until the racers are let go.</summary>
    public static void StartRace(this GameSceneFixture game)
    {
        game.Tap();
        Assert.True(game.Host.RunUntil(() => game.Controller.player.Enabled, 400), "the race did not start");
    }

    /// <summary>Puts the racer <paramref name="before"/> metres before the finish line, in its lane.</summary>
    public static void PutBeforeLine(this GameSceneFixture game, Platform.Scene.AnchorPoint racer, float before)
    {
        var finish = game.Controller.FinishPoint.Position;
        var p = racer.Position;
        racer.Position = new Vector3(p.X, finish.Y + 0.6f, finish.Z - before);
    }

    /// <summary>Lets the player walk over the line from just before it.</summary>
    public static void CrossLine(this GameSceneFixture game)
    {
        game.PutBeforeLine(game.Controller.player.Anchor, 1.5f);
        Assert.True(game.Host.RunUntil(() => !game.Controller.isRaceStarted, 300), "the player did not finish");
    }
}
