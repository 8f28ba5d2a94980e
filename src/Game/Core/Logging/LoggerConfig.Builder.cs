/*
 * Collects logger settings, starting from defaults, and passes them to the LoggerConfig
 * constructor. Setters store values unchecked and return the same builder for chaining; range
 * checks run in that constructor, so a bad value throws from Build, not from its setter.
 */
using Platform.Files;

namespace Tavrin.Utilities.Logging;

public sealed partial class LoggerConfig
{
    /// <summary>The logger's defaults, changed one setter at a time.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// Has no setter, so every built configuration flushes at ten buffered messages.
        /// </summary>
        private const int DefaultMaxEntryCount = 10;

        private string path = PersistentDataFolder.Path;
        private string prefix = "quorvel-";
        /// <summary>
        /// Stays 0 unless set, which leaves rotation and deletion by age off.
        /// </summary>
        private int rotationDays;
        private TimeSpan autoSaveInterval = TimeSpan.FromSeconds(10);
        private int maxArchiveFiles = 5;
        private long maxFileSize = 131072;
        /// <summary>
        /// In bytes, this equals twelve full files of the default 131072. With more than twelve
        /// files allowed, the total is usually the limit met first.
        /// </summary>
        private long maxTotalLogSize = 1572864;
        private bool productionMode;
        private ITimeProvider timeProvider = new DefaultTimeProvider();
        private bool consoleLogs;
        private bool nativeLogs;

        public Builder Prefix(string value)
        {
            prefix = value;
            return this;
        }

        public Builder RotationDays(int value)
        {
            rotationDays = value;
            return this;
        }

        public Builder AutoSaveInterval(TimeSpan value)
        {
            autoSaveInterval = value;
            return this;
        }

        public Builder MaxArchiveFiles(int value)
        {
            maxArchiveFiles = value;
            return this;
        }

        public Builder MaxFileSize(long value)
        {
            maxFileSize = value;
            return this;
        }

        public Builder MaxTotalLogSize(long value)
        {
            maxTotalLogSize = value;
            return this;
        }

        public Builder SetProductionMode(bool value)
        {
            productionMode = value;
            return this;
        }

        public Builder EnableConsoleLogs(bool value)
        {
            consoleLogs = value;
            return this;
        }

        public Builder EnableNativeLogs()
        {
            nativeLogs = true;
            return this;
        }

        public Builder TimeProvider(ITimeProvider value)
        {
            timeProvider = value;
            return this;
        }

        /// <summary>Points the logger at another folder; the game keeps the persistent data folder.</summary>
        internal Builder Path(string value)
        {
            path = value;
            return this;
        }

        public LoggerConfig Build()
        {
            // LogFileIO joins folder and prefix with nothing between them: without the slash,
            // folder "logs" and prefix "a-" would give files named "logsa-..." beside the folder.
            // A second Build adds no second slash.
            if (!path.EndsWith('/')) path += "/";
            return new LoggerConfig(path, prefix, rotationDays, DefaultMaxEntryCount, autoSaveInterval, maxArchiveFiles,
                maxFileSize, maxTotalLogSize, productionMode, timeProvider, consoleLogs, nativeLogs);
        }
    }
}
