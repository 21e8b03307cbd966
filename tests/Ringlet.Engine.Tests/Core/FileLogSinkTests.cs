/*
 * Checks that a log sink survives a disk that fills up and a log path that leads to an endless
 * device. The first test hands the sink a stream whose failure can be switched on midway and reads
 * the complaints from a StringWriter; the second uses real files in a temporary directory.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class FileLogSinkTests
{
    /// <summary>A disk that is full from some moment on: every write and flush after it fails as the system says.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public bool Full;

        /// <summary>
        /// Both Write overloads are overridden, so the disk fails whichever one a caller reaches.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full)
                throw new IOException("No space left on device");
            base.Write(buffer);
        }

        public override void Flush()
        {
            if (Full)
                throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_log_that_cannot_be_flushed_at_exit_is_told_on_standard_error_and_never_throws()
    {
        var disk = new FullDisk();
        var error = new StringWriter();
        var sink = new FileLogSink("ringlet.log", disk, error);
        sink.Write(LogLevel.Info, "level 1: moves 3/5 won 4.0s");
        // The disk fills only after a good line, so the failure strikes a sink already in use.
        // Neither the next Write nor Dispose may throw.
        disk.Full = true;
        sink.Write(LogLevel.Info, "the last line");

        sink.Dispose();

        var told = error.ToString();
        Assert.Contains("warning: log file writes stopped: No space left on device", told);
        Assert.Contains("warning: the log file ringlet.log could not be flushed at exit: No space left on device", told);
    }

    [Fact]
    public void A_device_in_the_log_file_place_is_set_aside_not_copied_for_ever()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var dir = Path.Combine(Path.GetTempPath(), "ringlet-logsink-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "ringlet.log");
            File.CreateSymbolicLink(path, "/dev/zero");
            // The sink is disposed before the file is read, so the line has reached it by then.
            using (var sink = new FileLogSink(path))
                sink.Write(LogLevel.Info, "hello");
            Assert.EndsWith("I hello", File.ReadAllText(path).TrimEnd());
            // Treating the link as an earlier log and copying it to ringlet.prev.log would never
            // end, as /dev/zero has no end.
            Assert.False(File.Exists(Path.Combine(dir, "ringlet.prev.log")));
            Assert.Single(Directory.GetFileSystemEntries(dir, "ringlet.log.unreadable-*"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
