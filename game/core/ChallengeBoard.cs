using System.Globalization;
using Racer.Platform.Storage;

namespace Racer.Game.Core;

/// <summary>The friends' score challenges of the story mode; it writes its JSON text into the story data's challenges.</summary>
public class ChallengeBoard
{
    public List<Challenge> challengeList = [];

    /// <summary>One friend's score to beat in one episode.</summary>
    public sealed class Challenge
    {
        public string challengerFirstName = "";
        public string challengerID = "";
        public string challengerRank = "";
        public int score;
        public int episodeNumber = -1;
        public string created_time = "";
        public ChallengeStatus status = ChallengeStatus.Not_started;
    }

    /// <summary>The board stored in the story data's challenges text, or an empty board when there is none or it cannot be read.</summary>
    public static ChallengeBoard FromSaveHub()
    {
        var text = StoryStats.Instance.getChallenges();
        if (string.IsNullOrWhiteSpace(text)) return new ChallengeBoard();
        try
        {
            var board = JsonRecord.FromJson<ChallengeBoard>(text);
            board.challengeList.RemoveAll(c => c == null);
            return board;
        }
        catch (JsonRecordException e)
        {
            Log.Warn($"The friends' challenges could not be read ({e.Message}); the board starts empty.");
            return new ChallengeBoard();
        }
    }

    /// <summary>Raises a known challenger's score in that episode when higher, or adds a new challenge; either change is stored.</summary>
    public void addChallenge(string challengerFirstName, string challengerID, string challengerRank, int score, int episodeNumber, DateTime created_time)
    {
        var known = challengeList.Find(c => c.episodeNumber == episodeNumber && c.challengerID == challengerID);
        if (known != null)
        {
            if (score <= known.score) return;
            known.score = score;
        }
        else
        {
            challengeList.Add(new Challenge
            {
                challengerFirstName = challengerFirstName ?? "",
                challengerID = challengerID ?? "",
                challengerRank = challengerRank ?? "",
                score = score,
                episodeNumber = episodeNumber,
                created_time = created_time.ToString(CultureInfo.CurrentCulture),
            });
        }
        serializeChallenges();
    }

    /// <summary>
    /// Every friend's score on the social network becomes a challenge of the episode, under the friend's first name
    /// (a known friend's higher score raises the challenge); the player's own score is not among them.
    /// </summary>
    public void addFriendsScores(SocialNetworkManager social, int episodeNumber, DateTime now)
    {
        foreach (var (id, score) in social.scores.OrderBy(static s => s.Key, StringComparer.Ordinal))
        {
            var name = social.friendsList.TryGetValue(id, out var friend) && friend.first_name.Length > 0 ? friend.first_name : id;
            addChallenge(name, id, "", score, episodeNumber, now);
        }
    }

    public void serializeChallenges()
    {
        StoryStats.Instance.setChallenges(JsonRecord.ToJson(this));
        PlayerStatsManager.Instance.savePlayerStats();
    }

    /// <summary>That episode's challenges from the lowest score up; equal scores keep their order.</summary>
    public List<Challenge> getChallenges(int episodeNumber) =>
        [.. challengeList.Where(c => c.episodeNumber == episodeNumber).OrderBy(c => c.score)];

    public int getNumberOfActiveChallenges(int episodeNumber) => challengeList.Count(c => c.episodeNumber == episodeNumber);

    public int getNumberOfUnstartedChallenges(int episodeNumber) =>
        challengeList.Count(c => c.episodeNumber == episodeNumber && c.status == ChallengeStatus.Not_started);

    public List<Challenge> getCompletedChallenges(int episodeNumber) =>
        [.. challengeList.Where(c => c.episodeNumber == episodeNumber && c.status == ChallengeStatus.Completed)];

    public void removeChallenge(Challenge challenge) => challengeList.Remove(challenge);

    /// <summary>One text line per challenge, fields joined by blanks.</summary>
    public List<string> printAllChallenges() =>
        [.. challengeList.Select(c => string.Join(' ', c.challengerFirstName, c.challengerID, c.challengerRank,
            c.score.ToString(CultureInfo.InvariantCulture), c.episodeNumber.ToString(CultureInfo.InvariantCulture), c.created_time, c.status))];
}
