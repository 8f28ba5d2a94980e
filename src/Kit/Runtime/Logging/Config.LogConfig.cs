/*
 * Holds one rule that Config.GetAppenders consults while it builds an appender mask. AppliesTo
 * decides whether the rule counts for a logger, level and player, and Targets then says which
 * appenders it touches. Appender names are normalised once, in the constructor, so Targets is a
 * plain set lookup.
 */
using System.Text.RegularExpressions;

namespace Quorvel.Core.YelmLogger;

public sealed partial class Config
{
    /// <summary>
    /// One routing rule. An enabled rule adds its appenders for levels at or above <see cref="Level"/>;
    /// a disabled one removes them for levels at or below it.
    /// </summary>
    public sealed class LogConfig
    {
        /// <summary>
        /// A negated class of all characters: it needs one character yet admits none, so IsMatch is
        /// false for every name.
        /// </summary>
        private const string MatchesNothing = @"[^\s\S]";

        private readonly HashSet<string> _appenders;

        public LogConfig(bool enable, LogLevel level, string pattern, HashSet<string>? appenders, HashSet<string>? playerIds, bool safeMode)
        {
            try
            {
                Enable = enable;
                Level = level;
                Pattern = new Regex(pattern);
                _appenders = Sanitize(appenders ?? []);
                // Kept by reference, unlike the appender names, which are copied.
                PlayerIds = playerIds;
            }
            catch (Exception e) when (safeMode)
            {
                // Every member is set again because the failure may come after some were assigned.
                // Without safeMode the exception goes to the caller, and ParseRule turns an
                // ArgumentException into a FormatException with the line number.
                Enable = false;
                Level = LogLevel.Trace;
                Pattern = new Regex(MatchesNothing);
                _appenders = [];
                PlayerIds = [];
                global::Platform.Diagnostics.EngineLog.Error("Error while creating LogConfig instance: " + e.Message + " Default empty log config was created.");
            }
        }

        public bool Enable { get; }

        public LogLevel Level { get; }

        /// <summary>Matched anywhere in a logger name.</summary>
        public Regex Pattern { get; }

        public HashSet<string>? PlayerIds { get; }

        /// <summary>
        /// Builds a new set on each read, so changing the result does not alter the rule.
        /// </summary>
        public HashSet<string> Appenders => Sanitize(_appenders);

        public static HashSet<string> Sanitize(IEnumerable<string> appenders)
        {
            ArgumentNullException.ThrowIfNull(appenders);
            return appenders.Where(name => name is not null).Select(Normalize).ToHashSet();
        }

        internal bool Targets(string normalisedAppender) => _appenders.Contains(normalisedAppender);

        internal bool AppliesTo(string name, LogLevel level, string? currentPlayerId)
        {
            // A null or empty set means no player filter. With a filter, an unknown current player
            // never matches.
            if (PlayerIds is { Count: > 0 } && (currentPlayerId is null || !PlayerIds.Contains(currentPlayerId)))
                return false;
            if (!Pattern.IsMatch(name))
                return false;
            return Enable ? level >= Level : level <= Level;
        }
    }
}
