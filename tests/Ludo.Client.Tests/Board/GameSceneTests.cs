/*
 * Builds the game scene once for a remote match and once for one device, flattens both trees into
 * path lists and compares them. The local scene must equal the remote one minus the matching
 * screen and the tournament bracket.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Lobby;
using Ludo.Platform;

namespace Ludo.Client.Tests.Board;

/// <summary>The game scene's tree for a remote match and for a game on one device.</summary>
public sealed class GameSceneTests
{
    /// <summary>
    /// Lists a parent before its children and siblings in tree order, so comparing two lists also
    /// compares the order of the objects.
    /// </summary>
    static List<string> Paths(SceneObject root)
    {
        var all = new List<string>();
        void Walk(SceneObject obj, string path)
        {
            all.Add(path);
            foreach (var child in obj.children)
                Walk(child, path + "/" + child.name);
        }
        Walk(root, root.name);
        return all;
    }

    [Fact]
    public void A_game_on_one_device_gets_the_same_scene_without_the_matching_screen_and_the_bracket()
    {
        using var host = new HeadlessHost(new Vector2(700, 1280));
        var remoteScene = GameHudLayout.GameScene(remote: true);
        var localScene = GameHudLayout.GameScene(remote: false);
        var remote = Paths(remoteScene);
        var local = Paths(localScene);

        Assert.Contains(MatchingLayout.Path, remote);
        Assert.Contains("Canvas/tournament", remote);
        Assert.NotNull(remoteScene.GetComponentInChildren<MatchingLayer>(true));
        Assert.NotNull(remoteScene.GetComponentInChildren<TournamentLayer>(true));
        Assert.Null(localScene.GetComponentInChildren<MatchingLayer>(true));
        Assert.Null(localScene.GetComponentInChildren<TournamentLayer>(true));
        // The prefix test drops both subtrees whole, descendants included; what remains must match
        // the local list path by path.
        Assert.Equal(remote.Where(p => !p.StartsWith(MatchingLayout.Path, StringComparison.Ordinal) && !p.StartsWith("Canvas/tournament", StringComparison.Ordinal)), local);
    }
}
