/*
 * Compares the numbers in FileNumbers.Machine with the C headers of the machine that runs the
 * test. The table pairs each field with a C expression; from it the test writes a small C program,
 * builds it with gcc, runs it, and matches the printed lines to the fields by position. It
 * therefore needs gcc and the system's headers.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Services;

public sealed class FileNumbersTests : IDisposable
{
    /// <summary>Each number that the game reads, beside what the C headers call it.</summary>
    private static readonly (string Field, string Header)[] sNames =
    [
        ("ReadOnly", "O_RDONLY"), ("WriteOnly", "O_WRONLY"), ("ReadWrite", "O_RDWR"), ("Create", "O_CREAT"),
        ("Truncate", "O_TRUNC"), ("Exclusive", "O_EXCL"), ("AppendOnly", "O_APPEND"), ("NoFollow", "O_NOFOLLOW"),
        ("NoCTTY", "O_NOCTTY"), ("NonBlocking", "O_NONBLOCK"), ("CloseOnExec", "O_CLOEXEC"),
        ("EmptyPath", "AT_EMPTY_PATH"), ("WantType", "STATX_TYPE"), ("WantSize", "STATX_SIZE"),
        ("StatusSize", "sizeof(struct statx)"), ("ModeOffset", "offsetof(struct statx, stx_mode)"),
        ("SizeOffset", "offsetof(struct statx, stx_size)"),
        ("TypeBits", "S_IFMT"), ("RegularType", "S_IFREG"), ("CharacterDevice", "S_IFCHR"), ("BlockDevice", "S_IFBLK"),
        ("NoEntry", "ENOENT"), ("AccessDenied", "EACCES"), ("NotPermitted", "EPERM"), ("NotFolder", "ENOTDIR"),
        ("TooManyLinks", "ELOOP"), ("WouldWait", "EWOULDBLOCK"),
    ];

    private readonly DirectoryInfo mFolder = Directory.CreateTempSubdirectory("grelvo-numbers-");

    /// <summary>
    /// A program of its own prints what this machine's headers say, so a number that is misplaced in the record, or
    /// missing from it, shows as well as a wrong one.
    /// </summary>
    [Fact]
    public void EveryNumberIsWhatThisMachinesHeadersSay()
    {
        FieldInfo[] fields = typeof(FileNumbers).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Both lists are sorted, so only the names count. A field added to FileNumbers without a
        // row in the table fails here, before anything is compiled.
        Assert.Equal(sNames.Select(name => name.Field).Order(), fields.Select(field => field.Name).Order());

        string source = Path.Join(mFolder.FullName, "numbers.c");
        string program = Path.Join(mFolder.FullName, "numbers");
        // The program prints one number a line in the table's order. _GNU_SOURCE has to come
        // before the headers, because -std=c11 leaves out extensions such as statx and
        // AT_EMPTY_PATH.
        File.WriteAllLines(source,
        [
            "#define _GNU_SOURCE",
            "#include <errno.h>",
            "#include <fcntl.h>",
            "#include <stddef.h>",
            "#include <stdio.h>",
            "#include <sys/stat.h>",
            "int main(void) {",
            .. sNames.Select(name => $"    printf(\"%ld\\n\", (long)({name.Header}));"),
            "    return 0;",
            "}",
        ]);
        // The output must be empty, so a mere warning from the compiler fails the test as well.
        Assert.Equal("", Run("gcc", "-std=c11", "-o", program, source));
        long[] expected = [.. Run(program).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(long.Parse)];

        FileNumbers numbers = FileNumbers.Machine;
        // GetValue gives a boxed int, which can be unboxed only as int; a direct cast to long
        // would throw. Hence the two casts.
        long[] actual = [.. sNames.Select(name => (long)(int)typeof(FileNumbers).GetField(name.Field)!.GetValue(numbers)!)];
        Assert.Equal(expected, actual);

        // The one that sent an append through a link on arm64, where 0x20000 asks for large files instead.
        int noFollow = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;
        Assert.Equal(noFollow, numbers.NoFollow);
    }

    public void Dispose() => mFolder.Delete(recursive: true);

    /// <summary>
    /// Returns what the program wrote to both streams, output first and errors after it. An exit
    /// code other than 0 fails the test with that text as its message.
    /// </summary>
    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process process = Process.Start(start)!;
        // The streams are read before the wait, since a program that blocks on a full pipe would
        // not exit.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, output);
        return output;
    }
}
