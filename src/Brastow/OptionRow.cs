using System.CommandLine;

namespace Brastow;

/// <summary>
/// One option of the command line: its name, help text and how its value goes into <see cref="LaunchOptions"/>.
/// The full parser builds its option from the row; the quick reading takes the rows that have a <see cref="Quick"/> form.
/// </summary>
internal abstract class OptionRow(string name, string description, QuickForm? quick)
{
    public string Name { get; } = name;
    public string Description { get; } = description;

    /// <summary>How <see cref="QuickArgs"/> takes the option; null when it leaves it to the parser.</summary>
    public QuickForm? Quick { get; } = quick;

    /// <summary>What the parser prints (exit code 1) when the value is one it read but the run cannot use.</summary>
    public string? Refusal { get; init; }

    /// <summary>The options with the word after the name (empty for a flag) put in; null when the word is the parser's to judge.</summary>
    public abstract LaunchOptions? ReadQuick(LaunchOptions into, string word);

    /// <summary>The parser's option for this row; only the full parser calls it, the quick reading builds none.</summary>
    public abstract Option Build();

    /// <summary>The options with the value the parser read for <paramref name="built"/> put in; null when <see cref="Refusal"/> applies.</summary>
    public abstract LaunchOptions? Read(ParseResult parse, Option built, LaunchOptions into);
}

/// <summary>An option whose value the parser reads as a <typeparamref name="T"/>, put into the options by <paramref name="set"/> (null: refused).</summary>
internal sealed class OptionRow<T>(string name, string description, Func<LaunchOptions, T, LaunchOptions?> set, QuickForm<T>? quick = null)
    : OptionRow(name, description, quick)
{
    /// <summary>The value a run has when the option is left out, shown in the help; null for options whose help shows none.</summary>
    public Func<LaunchOptions, T>? Default { get; init; }

    /// <summary>Words that follow the option's name (--screenshot-every N DIR takes two).</summary>
    public int Words { get; init; } = 1;

    public override LaunchOptions? ReadQuick(LaunchOptions into, string word) =>
        quick != null && quick.Read(word, out var value) ? set(into, value) : null;

    public override Option Build()
    {
        var option = new Option<T>(Name) { Description = Description };
        if (Default is { } value) option.DefaultValueFactory = _ => value(new LaunchOptions());
        if (Words > 1)
        {
            option.Arity = new ArgumentArity(Words, Words);
            option.AllowMultipleArgumentsPerToken = true;
        }
        return option;
    }

    public override LaunchOptions? Read(ParseResult parse, Option built, LaunchOptions into) => set(into, parse.GetValue((Option<T>)built)!);
}
