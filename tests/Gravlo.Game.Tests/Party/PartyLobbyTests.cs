/*
 * Walks from the lobby into a party round and out again, for a normal and a bonus level of the
 * owner. The party borrows the same GameController, so the test notes what it replaces, opens the
 * party, joins two players by keyboard, starts with Enter, and after Close compares level, type,
 * ad rule and saving with the start.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Tests;

/// <summary>In and out of the party from the lobby: the owner's game comes back exactly as it was left.</summary>
[Collection("game")]
public sealed class PartyLobbyTests
{
    [Theory]
    [InlineData(LEVEL_TYPE.DEFAULT)]
    [InlineData(LEVEL_TYPE.BONUS_FALL)]
    public void Leaving_a_party_after_a_round_gives_the_lobby_its_own_level_ads_and_saving_back(LEVEL_TYPE ownType)
    {
        using var a = new ArenaGame(level: 5, type: ownType);
        // The delegate itself is kept, so the later check asks for the very same one back and not
        // merely one that gives the same answer.
        var interSetting = a.C.ShowInterInSession;
        Assert.NotNull(MainScreen.Instance);
        MainScreen.Instance!.OpenParty();
        a.Host.RunFrames(3);
        var party = PartyDirector.Instance!;
        Assert.True(PartySession.Active);
        Assert.NotNull(PartyJoinScreen.Instance);
        Assert.False(a.C.ShowInterInSession());
        a.Host.Input.SetKey(Key.LeftShift, true);
        a.Host.Input.SetKey(Key.RightShift, true);
        a.Host.RunFrames(2);
        Assert.Equal(2, party.Match.Joined.Count());
        a.Host.RunSeconds(0.5f);
        a.Host.Input.SetKey(Key.Enter, true);
        a.Host.RunFrames(3);
        a.Host.Input.SetKey(Key.Enter, false);
        Assert.Equal(PartyDirector.Phase.Playing, party.State);
        Assert.Null(MainScreen.Instance);
        a.Host.RunSeconds(2f);

        party.Close();
        a.Host.RunFrames(3);
        Assert.Null(PartyDirector.Instance);
        Assert.False(PartySession.Active);
        Assert.NotNull(MainScreen.Instance);
        Assert.Same(interSetting, a.C.ShowInterInSession);
        Assert.Equal(ownType, a.C.currentLevelType);
        Assert.Equal(5, a.C.CurrentLevel);
        Assert.False(a.C.isGameStart);
        // Figures already destroyed or due to be may still hang in the hierarchy, so they are left
        // out of the count.
        Assert.Single(a.C.GameObject.GetComponentsInChildren<Player>(), p => !p.IsDestroyed && !p.GameObject.IsPendingDestroy);
        // The record is the owner's to write again.
        var data = GameManager.Instance!.Data;
        data.User.Name = "Owner";
        Database.SaveData(data);
        Assert.Contains("Owner", a.G.Stored);
    }
}
