/*
 * Takes the calls of the match flow and turns each into a change of the bracket's views at once or
 * into an entry of the animation queue. It leans on state shared with the rest of the class:
 * populationSeated and playersWon count towards the two countdowns, the seat store holds results
 * and statistics, and _filled tells seated views from searching ones. InitScreen has to run before
 * a new bracket is filled, because AddPlayer and PlayerWon compare those counters for equality.
 * SetWinner reads names and pictures back out of the final slots, so they must be filled first.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

// What the match flow calls: seating, results, the winner, and the bracket's buttons and icons.
public partial class TournamentLayer
{
    /// <summary>Resets the bracket to its empty qualifier view; with <paramref name="playSound"/> the waiting loop starts.</summary>
    public void InitScreen(bool playSound)
    {
        ToggleCloseBtn(true);
        matchContainer?.SetActive(true);
        winContainer?.SetActive(false);
        winBackground?.SetActive(false);
        matchedAnimation?.SetActive(false);
        timer?.SetActive(false);
        // Fresh seat data puts both statuses back to -1 and drops the fetched statistics; an old 0
        // or 1 would steer GetOldIndex to the wrong seat of the new bracket.
        for (int room = 0; room < Rooms; room++)
            RemoveStatForRoom(room);
        // Both counters must start from zero, or the last seat and the fourth winner would be
        // recognised too early or not at all. selfIndex, roomData and the animation queue are not
        // touched by this reset.
        populationSeated = 0;
        playersWon = 0;
        if (playSound)
            StartLoop();
        foreach (var view in players)
        {
            if (view == null)
                continue;
            view.SetActive(true);
            SetSearching(view);
            Child(view, "photo/circle/overlay")?.SetActive(false);
            Child(view, "crown")?.SetActive(false);
            SetColour(view, "name_base", NameBaseColor);
        }
        for (int room = 0; room < Rooms; room++)
        {
            var slot = FinalSlot(room);
            Child(slot, "name")?.SetActive(false);
            Child(slot, "name_base")?.SetActive(false);
            SetColour(slot, "photo/border", defaultRimColor);
            // The slot leaves the set by hand here, as SetSearching, which does it for the
            // qualifier seats, is not called for final slots.
            if (slot != null)
                _filled.Remove(slot);
            if (AvatarOf(slot) is { } avatar)
            {
                avatar.SetDefaultName("");
                avatar.SetDefaultAvatar();
                avatar.gameObject.SetActive(false);
            }
            // Takes away the own-room outlines of an earlier bracket; AddPlayer adds new ones only
            // to a frame that has none.
            if (rooms[room]?.FindChild("base") is { } frame)
                foreach (var outline in frame.GetComponents<Outline>())
                    Destroy(outline);
        }
        foreach (var view in WinViews())
            AvatarOf(view)?.SetDefaultAvatar();
        // The qualifier watch buttons show from the start although no game runs yet; AddSpectator
        // answers such a tap with a message.
        ToggleAllSpecIcon(true);
        ToggleFinalSpectatorIcon(false);
    }

    /// <summary>The branch of the win screen that holds the winner's profile (and the prize chest beside it).</summary>
    SceneObject? WinnerRoot => winnerChestContainer ?? winContainer;

    /// <summary>
    /// Yields the winner's holder first, then each finalist view, and skips a branch that is
    /// missing. The views are looked up anew on each enumeration.
    /// </summary>
    IEnumerable<SceneObject> WinViews()
    {
        if (Child(WinnerRoot, "winner_container/profile_container/profile_holder") is { } winner)
            yield return winner;
        if (Child(winContainer, "finalists_container/player_container") is { } finalists)
            for (int i = 0; i < finalists.childCount; i++)
                yield return finalists.GetChild(i);
    }

    /// <summary>
    /// Seats a player at its qualifier seat (with <paramref name="getOldIndex"/> a finalist's index
    /// names the qualifier room it came from); the own room is outlined. The last seat filled
    /// starts the qualifier countdown, or without <paramref name="animate"/> hides the bracket.
    /// </summary>
    public void AddPlayer(PlayerInfo playerInfo, bool animate, bool getOldIndex)
    {
        if (playerInfo == null)
            return;
        // A bot playing in the own player's place counts as own too, so selfIndex and the room
        // outline follow it.
        bool own = (PlayerType)playerInfo.playerType is PlayerType.Self or PlayerType.SelfBot;
        if (own)
            selfIndex = playerInfo.index;
        var (room, seat) = GameManager.GetRoomAndPlayerIndex(playerInfo.index);
        // A finalist's seat number is the qualifier room it won: final seat 2 becomes room 2, and
        // GetOldIndex(2) gives seat 2 if seat 0 has lost. When both seats have lost it gives -1,
        // no view is called "player-1", and the call ends below.
        if (getOldIndex)
        {
            if (room == FinalRoom)
                room = seat;
            seat = GetOldIndex(room);
        }
        if (QualifierSeat(room, seat) is not { } view)
            return;
        // Seating the own player again must not stack outlines. The two are added as a pair, so
        // finding one proves both are there.
        if (own && rooms[room]?.FindChild("base") is { } frame && frame.GetComponent<Outline>() == null)
        {
            frame.AddComponent(new Outline { effectColor = innerOutlineColor, effectDistance = innerOutlineDistance });
            frame.AddComponent(new Outline { effectColor = outerOutlineColor, effectDistance = outerOutlineDistance });
        }
        // Has to be read before SetName, which puts the view into _filled. A seat that is merely
        // renamed is thereby not counted a second time.
        bool wasFilled = IsFilled(view);
        SetName(view, playerInfo.name ?? "", playerInfo.avatarId ?? "");
        if (!wasFilled)
            populationSeated++;
        // The very first player is seated silently; the sound starts with the second.
        if (animate && populationSeated > 1)
            PlayOnce(matched);

        var match = Match;
        // The countdown needs the match data with the own player in it, as many filled seats as
        // population (set in Awake from the number of seat views), an own player not yet out, and
        // a match still in the Matching state. If one of these fails, the seat is filled and
        // nothing more happens.
        if (match?.GetGameData() is not { } data || data.GetPlayer(data.GetSelfIndex()) is not { } self
            || populationSeated != population || self.GetTournamentStatus() == TournamentStatus.Out
            || match.GetTournamentState() != TournamentState.Matching)
            return;
        // From the last seat on, leaving is barred: the greyed button makes OnClickClose answer
        // "NO_QUIT".
        ToggleCloseBtn(false);
        if (animate)
        {
            audioLoopSource?.Stop();
            Enqueue(TournamentAnimationType.TimerQualifier);
        }
        else
            SetVisible(false);
    }

    /// <summary>A player left while the rooms filled: the seat searches again.</summary>
    public void RemovePlayer(int roomIndex, int playerIndex)
    {
        if (QualifierSeat(roomIndex, playerIndex) is not { } view)
            return;
        // Read before SetSearching clears the mark, so that a repeated removal of the same seat
        // does not lower the count twice.
        bool wasFilled = IsFilled(view);
        SetSearching(view, LeftSearchingText);
        if (wasFilled)
            populationSeated = Math.Max(0, populationSeated - 1);
    }

    /// <summary>Marks a qualifier seat as lost; with <paramref name="animate"/> the dimming is queued.</summary>
    public void PlayerLost(int playerIndex, int roomIndex, bool animate)
    {
        if (Seat(roomIndex, playerIndex) is not { } data || QualifierSeat(roomIndex, playerIndex) is not { } view)
            return;
        // The status is stored at once even when the dimming is only queued, so GetOldIndex passes
        // over this seat from here on.
        data.status = 0;
        // The check for a selfIndex of 0 or more keeps an unknown own player (-1) out of the index
        // conversion.
        if (selfIndex >= 0 && GameManager.GetRoomAndPlayerIndex(selfIndex) == (roomIndex, playerIndex))
            StopQualifierCountdown();
        ToggleSpectatorIcon(roomIndex, false);
        Child(view, "photo/circle/overlay")?.SetActive(true);
        if (!animate)
        {
            SetColour(view, "photo/circle/overlay", lostOverlay);
            SetColour(view, "name_base", lostColorBase);
            return;
        }
        // The overlay is already active but fully transparent, so the seat looks unchanged until
        // the queued entry plays.
        SetColour(view, "photo/circle/overlay", new Color(0, 0, 0, 0));
        Enqueue(TournamentAnimationType.PlayerLost, playerIndex, roomIndex);
    }

    /// <summary>
    /// Marks a qualifier seat as won and moves its player into the final slot of the room. The fourth
    /// winner starts the final countdown for the own finalist, else the spectators' countdown.
    /// </summary>
    public void PlayerWon(int playerIndex, int roomIndex, bool animate, bool getOldIndex, bool showDelay)
    {
        // Works as in AddPlayer: for the final, playerIndex names the room, so final seat 3
        // becomes room 3, and its seat is the one that has not lost.
        if (getOldIndex)
        {
            if (roomIndex == FinalRoom)
                roomIndex = playerIndex;
            playerIndex = GetOldIndex(roomIndex);
        }
        if (Seat(roomIndex, playerIndex) is not { } data)
            return;
        data.status = 1;
        // Each call that finds its seat counts, so a room's winner must be reported once for a
        // count of 4 to mean that all four rooms are decided.
        playersWon++;
        if (animate)
            Enqueue(TournamentAnimationType.PlayerWon, playerIndex, roomIndex);
        else
        {
            var view = QualifierSeat(roomIndex, playerIndex);
            Child(view, "crown")?.SetActive(true);
            // Full white makes the crown opaque and untinted, whatever colour it held before.
            if (Child(view, "crown")?.GetComponent<Image>() is { } crown)
                crown.color = Color.white;
            FillFinalSlot(view, roomIndex);
            // The scaled object is the avatar's parent, "photo", so border and picture return to
            // full size together.
            if (AvatarOf(FinalSlot(roomIndex))?.gameObject.parent is { } holder)
                holder.transform.localScale = Vector3.One;
        }
        // An equality test, so the step after the qualifiers is taken by the fourth winner and not
        // by the three before it.
        if (playersWon != Rooms)
            return;
        // An own finalist without animation gets neither a countdown nor the final's watch button,
        // as that player plays the final instead of watching it.
        if (Match?.GetSelfWon() == true)
        {
            if (animate)
                Enqueue(TournamentAnimationType.TimerFinal, delay: showDelay);
        }
        else if (animate)
            Enqueue(TournamentAnimationType.TimerSpectator);
        else
            ToggleFinalSpectatorIcon(true);
    }

    /// <summary>
    /// Copies the name and avatar id from the qualifier seat's view, not from player data, so that
    /// seat must still show its player. SetName also marks the slot as filled.
    /// </summary>
    void FillFinalSlot(SceneObject? qualifierSeat, int room)
    {
        if (FinalSlot(room) is not { } slot)
            return;
        SetName(slot, TextOf(qualifierSeat, "name"), AvatarOf(qualifierSeat)?.GetAvatarId() ?? "");
        // The rim takes the colour of the room the finalist came from. The remainder keeps the
        // index inside a shorter colour table: with two colours, room 3 takes entry 1.
        SetColour(slot, "photo/border", indexToColor[room % indexToColor.Length]);
        Child(slot, "name_base")?.SetActive(true);
        Child(slot, "name")?.SetActive(true);
    }

    /// <summary>The seat's lost look taken back (name base half dark, no overlay).</summary>
    public void ResetPlayerLost(int playerIndex, int roomIndex)
    {
        var view = QualifierSeat(roomIndex, playerIndex);
        SetColour(view, "name_base", NameBaseColor);
        // The overlay object stays active and is only made transparent; the stored status keeps
        // its value.
        SetColour(view, "photo/circle/overlay", new Color(0, 0, 0, 0));
    }

    /// <summary>The final slot of the room empty again, and the crown of its qualifier seat hidden.</summary>
    public void ResetFinalPlayer(int playerIndex, int roomIndex)
    {
        // roomIndex picks the final slot, while playerIndex serves only to find the crown below.
        // The seat's status and playersWon are not changed.
        if (FinalSlot(roomIndex) is { } slot)
        {
            SetColour(slot, "photo/border", defaultRimColor);
            if (AvatarOf(slot) is { } avatar)
            {
                avatar.transform.localScale = Vector3.One;
                avatar.SetDefaultAvatar();
                avatar.gameObject.SetActive(false);
            }
            Child(slot, "name")?.SetActive(false);
            Child(slot, "name_base")?.SetActive(false);
            _filled.Remove(slot);
        }
        Child(QualifierSeat(roomIndex, playerIndex), "crown")?.SetActive(false);
    }

    // ----- the win screen -----

    /// <summary>The win screen: the winner of final seat <paramref name="winnerIndex"/> in front, the other finalists below.</summary>
    public void SetWinner(int winnerIndex)
    {
        winContainer?.SetActive(true);
        lobbyBtn?.SetActive(true);
        Child(winContainer, "loser_text")?.SetActive(true);
        winBackground?.SetActive(true);
        chestContainer?.SetActive(false);
        if (Child(WinnerRoot, "winner_container/profile_container") is { } profile)
            profile.transform.localPosition = Vector3.Zero;
        var holder = Child(WinnerRoot, "winner_container/profile_container/profile_holder");
        var finalists = Child(winContainer, "finalists_container/player_container");
        // Counts the finalist views used so far and moves on only for a non-winner, so the row has
        // no gap: with winner 1, rooms 0, 2 and 3 go to views 0, 1 and 2.
        int next = 0;
        for (int room = 0; room < Rooms; room++)
        {
            var slot = FinalSlot(room);
            string name = TextOf(slot, "name");
            string avatarId = AvatarOf(slot)?.GetAvatarId() ?? "";
            if (room == winnerIndex)
            {
                SetName(holder, name, avatarId);
                continue;
            }
            if (finalists == null || next >= finalists.childCount)
                continue;
            var view = finalists.GetChild(next++);
            SetName(view, name, avatarId);
            // Coloured by room rather than by place in the row: in that example view 1 gets the
            // colour of room 2.
            SetColour(view, "photo/border", indexToColor[room % indexToColor.Length]);
        }
    }

    // ----- buttons and icons -----

    public void ToggleCloseBtn(bool show)
    {
        // The button stays tappable when greyed, so its own state cannot tell OnClickClose whether
        // leaving is allowed; this flag does.
        closeBtnEnabled = show;
        // Greyed, it still answers a tap: with the reason it cannot be used.
        closeBtn?.SetEnabled(show);
        // Comes after SetEnabled, so the value set here is the one that lasts.
        if (closeBtn?.button is { } button)
            button.interactable = true;
    }

    public void ToggleAllSpecIcon(bool show)
    {
        for (int room = 0; room < Rooms; room++)
            ToggleSpectatorIcon(room, show);
    }

    public void ToggleSpectatorIcon(int roomIndex, bool show)
    {
        // Accepts the qualifier rooms 0 to 3; the final's button is switched by
        // ToggleFinalSpectatorIcon.
        if (roomIndex is < 0 or >= Rooms)
            return;
        rooms[roomIndex]?.FindChild("spectate_btn")?.SetActive(show);
    }

    public void ToggleFinalSpectatorIcon(bool show) => roomFinalContainer?.FindChild("spectate_btn")?.SetActive(show);

    /// <summary>The close button: cancels the search while matching, else asks before quitting.</summary>
    public void OnClickClose()
    {
        Click();
        var match = Match;
        if (!closeBtnEnabled)
        {
            Modals?.OpenFloatMessage("NO_QUIT");
            return;
        }
        // During the search the cancel goes out without a question. In any other state, or with no
        // match at hand, the modal below asks first.
        if (match?.GetTournamentState() == TournamentState.Matching)
        {
            Leave(new GameCancelMessage { RouterHeader = Wire.Routes.Game, PayloadURI = MatchCodes.GameCancel, Payload = new GameCancel { index = selfIndex } });
            return;
        }
        Modals?.OpenCommonModal(new Core.Ui.Modals.CommonModalParams
        {
            heading = "QUIT_QUES",
            message = "QUIT_MSG",
            greenBtnName = "NO",
            redBtnName = "YES",
            stubborn = true,
            greenBtnAction = _ => Modals?.CloseCommonModal(),
            redBtnAction = _ =>
            {
                // The question is closed before Leave opens the loader, so the two modals do not
                // overlap.
                Modals?.CloseCommonModal();
                Leave(new GameQuitMessage { RouterHeader = Wire.Routes.Game, PayloadURI = MatchCodes.GameQuit, Payload = new GameQuit { index = selfIndex } });
            },
        });
    }

    /// <summary>
    /// Shared by cancel and quit. Nothing is sent without a match or when the network error check
    /// returns true; otherwise the loading flag and the loader are set before the message goes out.
    /// </summary>
    void Leave<T>(T message) where T : Wire.AppMessage
    {
        var match = Match;
        if (match == null || Modals?.CanShowNetworkError(true) == true)
            return;
        match.loadingModalActive = true;
        Modals?.OpenLoaderModal("LEAVING");
        // The callback holds the local match, so it clears the flag on the very object it was set
        // on, even if Match would return another by then.
        Core.Ui.ReplyBound.OnLoader(() => match.loadingModalActive = false);
        match.SendMessageToRouter(message);
    }

    public void OnClickLobbyBtn()
    {
        Click();
        Match?.MoveToLobby();
    }

    /// <summary>
    /// Differs from OnClickLobbyBtn in the sound alone: the click comes from the bracket's own
    /// audio source instead of the audio manager.
    /// </summary>
    public void OnLobbyBtn()
    {
        PlayOnce(btnSound);
        Match?.MoveToLobby();
    }

    public void OnClickInfoButton() => Modals?.OpenTournamentInfoModal(false);

    /// <summary>A room's watch button: the room's game on the board, once it has started.</summary>
    public void AddSpectator(int roomIndex)
    {
        // UpdateRoom stores an empty string for a missing id, so an absent entry and an empty one
        // both mean there is no game to watch yet.
        if (!roomData.TryGetValue(roomIndex, out var id) || string.IsNullOrEmpty(id))
        {
            Modals?.OpenFloatMessage("WAIT_GAME_START");
            return;
        }
        var match = Match;
        if (match == null || Modals?.CanShowNetworkError(true) == true)
            return;
        match.loadingModalActive = true;
        Modals?.OpenLoaderModal("CONNECTING");
        Core.Ui.ReplyBound.OnLoader(() => match.loadingModalActive = false);
        // A false result means the watch did not begin, so the flag and the loader set just above
        // are taken back here.
        if (!match.Modules.Spectators.Watch(id))
        {
            match.loadingModalActive = false;
            Modals?.CloseLoaderModal();
        }
    }

    /// <summary>A seat or final slot tapped: its player's profile, fetched first when the seat has no statistics yet.</summary>
    public void OpenProfile(SceneObject? playerObj)
    {
        var match = Match;
        if (playerObj == null || match?.GetTournamentState() == TournamentState.Over)
            return;
        // A final slot sits two levels below the final container, through "player_container". A
        // qualifier seat has its room as parent, so the test fails for it.
        bool finalSlot = roomFinalContainer != null && playerObj.parent?.parent == roomFinalContainer;
        if (ShowsSearching(playerObj))
        {
            Modals?.OpenFloatMessage(finalSlot ? "MATCH_ON" : "STILL_SEARCHING");
            return;
        }
        // The last digit of the name is the room for a final slot ("player3" is room 3) but the
        // seat for a qualifier view ("player2" is seat 2), whose room comes from the parent's name
        // ("room1").
        int digit = LastDigit(playerObj.name);
        int room, seat;
        if (finalSlot)
        {
            room = digit;
            seat = GetOldIndex(room);
        }
        else
        {
            seat = digit;
            room = LastDigit(playerObj.parent?.name);
        }
        // An index of -1, from a name without a digit or a room where both lost, finds no seat,
        // and the tap passes without a sound.
        if (Seat(room, seat) is not { } data)
            return;
        Click();
        // Without statistics the request goes out and the modal opens empty. UpdateStat is what
        // stores statistics in the seat, and later taps then take the path below.
        if (data.stat is not { } stat)
        {
            match?.SendMessageToRouter(new GetPlayerStatMessage
            {
                RouterHeader = Wire.Routes.Game,
                PayloadURI = MatchCodes.PlayerStat,
                Payload = new GetPlayerStat { index = GameManager.GetIndex(room, seat) },
            });
            Modals?.OpenProfileModal(null);
            return;
        }
        Modals?.OpenProfileModal(ProfileOf(stat, GameManager.GetIndex(room, seat)));
    }

    /// <summary>
    /// Reads one digit only, so "player12" would give 2; a null or empty name, or one that ends
    /// otherwise, gives -1.
    /// </summary>
    static int LastDigit(string? name) =>
        !string.IsNullOrEmpty(name) && char.IsAsciiDigit(name[^1]) ? name[^1] - '0' : -1;

    /// <summary>The profile of a bracket seat: its statistics only, with no buddy actions and no club.</summary>
    Board.ProfileModalData ProfileOf(PlayerStat stat, int index)
    {
        var data = Board.PlayerHandler.BuildProfile(stat, null, index, this.Service<Account.IUserProgress>());
        // These fields are overwritten after BuildProfile has filled the data; set any earlier,
        // they would be lost.
        data.canEdit = false;
        data.canAddBuddy = false;
        data.canRemoveBuddy = false;
        data.fbid = "";
        data.clubName = "";
        data.badgeID = 0;
        data.designation = 0;
        return data;
    }
}
