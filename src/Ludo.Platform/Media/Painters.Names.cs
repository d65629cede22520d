namespace Ludo.Platform.Media;

// Picture names of the lobby, economy, social and event screens. A name is matched on its last path
// segment, lower case, without extension (words joined by "_"; <n> is a whole number):
//
//   chest_<kind>[_<tier>][_<state>]   kind: wooden, silver, gold, magic, tournament, kill, goal, ad;
//                                     state: closed (default), open, ready; tier 0-5. "chest" alone
//                                     is a wooden chest, an unknown kind a stable one of the eight.
//   chest_close_<bet>, chest_open_<bet>  the tournament chest of an entry bet (tier by the bet).
//   vault[_closed|_full|_open][_<level>]
//   burst_coin[_<n>], burst_gem[_<n>]    coins or gems flying out (n pieces, default 12).
//   heap_coin[_<tier>], heap_gem[_<tier>]  store heaps, tier 1-6.
//   reward_<kind> | reward_<code>     the icon of a reward: gold, gem, boost, chest, dice, token, frame,
//                                     emoji, card, miner, shovel, pickaxe, chestad, killbooster,
//                                     goalbooster, killandgoalbooster, or the currency code 0-16.
//   card_back, card_face[_<kind>]     pick-a-card and chest cards (kind as for reward_).
//   wheel[_<segments>], wheel_segment_<i>[_<segments>], wheel_pointer
//   dice<id>_<0-6>, dice<id>_roll<1-6>, dice<id>_face, dice<id>, dice_skin_<id>
//                                     a dice skin's faces, rolling frames and poster ("0": the default).
//   club_badge_<id>, club_badge_<frame>_<colours>_<emblem>; ".../ClubBadges/<name>" a badge layer.
//   gift_<id>, ".../Gifts/<file>/<name>"   island_<n or name>, ".../gemislands/<name>"
//   league_<tier>, ".../Badges/badge_<tier>"   medal_<rank>, trophy_<rank>
//   mode_<name>                       classic, quick, master, arrow, team, private, tournament, offline.
//   glyph_<name>                      flat white button glyphs (back, close, plus, minus, info, ...).
//   glow, sunburst[_<rays>], ring_spinner
//
// Anything else falls through to the older names (tokens, plain dice, flags, emoji, icons, ...).
public static partial class Painters
{
    static readonly string[] ChestKindWords = ["wooden", "silver", "gold", "magic", "tournament", "kill", "goal", "ad"];

    static PixelImage? PaintKit(string key, string full)
    {
        var words = key.Split('_', StringSplitOptions.RemoveEmptyEntries);
        var head = words.Length > 0 ? words[0] : "";
        var number = words.Length > 1 ? LastNumber(words) : null;

        if (PictureNames.BetChest(key, out var betState, out var betDigits))
            return Chest(ChestKind.Tournament, TierForBet(long.TryParse(betDigits, out var bet) ? bet : 0), betState == "open" ? ChestState.Open : ChestState.Closed);
        if (head == "chest") return ChestByWords(words);
        if (head == "vault")
        {
            var state = words.Contains("open") ? VaultState.Open : words.Contains("full") ? VaultState.Full : VaultState.Closed;
            return Vault(state, number ?? 1);
        }
        if (head is "burst" or "heap" && words.Length > 1)
        {
            var gems = words[1].StartsWith("gem", StringComparison.Ordinal);
            return head == "burst" ? Burst(gems, number ?? 12) : Heap(gems, number ?? 3);
        }
        if (head == "reward") return Reward(RewardByWords(words.Skip(1)));
        if (key == "card_back") return CardBack();
        if (head == "card" && words.Length > 1 && words[1] == "face") return CardFace(RewardByWords(words.Skip(2)));
        if (head == "wheel")
        {
            if (words.Length > 1 && words[1] == "pointer") return WheelPointer();
            if (words.Length > 2 && words[1] == "segment")
                return WheelSegment(Int(words[2]), words.Length > 3 ? Int(words[3]) : 8);
            return Wheel(number ?? 8);
        }
        if (PictureNames.SkinFrame(key, out var skinId, out var roll, out var face))
        {
            var skin = DiceSkin.For(skinId);
            var n = Int(face);
            return roll ? SkinDiceRoll(skin, n) : SkinDice(skin, n);
        }
        if (PictureNames.SkinPoster(key, out skinId)) return DicePoster(DiceSkin.For(skinId));
        if (PictureNames.Skin(key, out skinId)) return DicePoster(DiceSkin.For(skinId));
        if (PictureNames.BadgeTriple(key, out var frameDigits, out var colourDigits, out var emblemDigits)) return ClubBadge(Int(frameDigits), Int(colourDigits), Int(emblemDigits));
        if (key.StartsWith("club_badge", StringComparison.Ordinal))
        {
            var (frame, colours, emblem) = BadgeLayers(number ?? (int)(Seed(key) % 1536));
            return ClubBadge(frame, colours, emblem);
        }
        if (full.Contains("/clubbadges/")) return ClubBadgeLayer(key);
        if (head == "gift" || full.Contains("/gifts/")) return Gift(head == "gift" ? string.Join('_', words.Skip(1)) : key);
        if (head == "island" || full.Contains("/gemislands/"))
            return Island(head == "island" && number is { } i ? i : (int)(Seed(key, 0x15A7) % 60));
        if (head == "league") return LeagueShield(number ?? 0);
        if (full.Contains("/badges/badge_")) return LeagueShield(number ?? FirstNumber(key) ?? 0);
        if (head == "medal") return Medal(number ?? 1);
        if (head == "trophy" && number is { } rank) return Trophy(rank);
        if (head == "mode") return ModeEmblem(string.Join('_', words.Skip(1)));
        if (head == "glyph") return Glyph(string.Join('_', words.Skip(1)));
        if (key == "glow") return GlowSpot();
        if (head == "sunburst") return Sunburst(rays: number ?? 16);
        if (key == "ring_spinner") return SpinnerRing();
        return null;
    }

    static int? LastNumber(string[] words)
    {
        for (var i = words.Length - 1; i >= 1; i--)
            if (words[i].Length is > 0 and < 10 && words[i].All(char.IsAsciiDigit)) return Int(words[i]);
        return null;
    }

    static PixelImage ChestByWords(string[] words)
    {
        var state = words.Contains("open") ? ChestState.Open : words.Contains("ready") || words.Contains("shake") ? ChestState.Ready : ChestState.Closed;
        var kindWord = words.Skip(1).FirstOrDefault(w => !w.All(char.IsAsciiDigit) && w is not ("open" or "closed" or "close" or "ready" or "shake"));
        ChestKind kind;
        if (kindWord == null) kind = ChestKind.Wooden;
        else
        {
            var i = Array.IndexOf(ChestKindWords, kindWord);
            kind = i >= 0 ? (ChestKind)i : (ChestKind)(Seed(kindWord, 0xC4E5) % ChestKindWords.Length);
        }
        return Chest(kind, LastNumber(words) ?? 0, state);
    }

    static RewardArt RewardByWords(IEnumerable<string> words)
    {
        var word = string.Concat(words);
        if (word.Length > 0 && word.All(char.IsAsciiDigit))
            return Int(word) is var code && Enum.IsDefined(typeof(RewardArt), code) ? (RewardArt)code : RewardArt.None;
        return word switch
        {
            "gold" or "coin" or "coins" => RewardArt.Gold,
            "gem" or "gems" => RewardArt.Gem,
            "boost" or "booster" or "xp" => RewardArt.Boost,
            "chest" or "magicchest" => RewardArt.Chest,
            "dice" or "itemdice" => RewardArt.Dice,
            "token" or "itemtoken" => RewardArt.Token,
            "frame" or "itemframe" => RewardArt.Frame,
            "emoji" or "itememoji" => RewardArt.Emoji,
            "card" or "magicpick" => RewardArt.Card,
            "miner" => RewardArt.Miner,
            "shovel" => RewardArt.Shovel,
            "pickaxe" => RewardArt.Pickaxe,
            "chestad" or "ad" => RewardArt.ChestAd,
            "killbooster" or "killchestbooster" => RewardArt.KillBooster,
            "goalbooster" or "goalchestbooster" => RewardArt.GoalBooster,
            "killandgoalbooster" or "killandgoalchestbooster" => RewardArt.KillAndGoalBooster,
            _ => RewardArt.None,
        };
    }
}
