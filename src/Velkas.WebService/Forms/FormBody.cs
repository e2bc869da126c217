using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace Velkas.WebService;

/// <summary>A posted form with its fields in the order sent (the signature depends on the order).</summary>
public sealed class FormBody
{
    private readonly List<KeyValuePair<string, string>> fields;

    private FormBody(List<KeyValuePair<string, string>> fields, bool hasDuplicates)
    {
        this.fields = fields;
        HasDuplicates = hasDuplicates;
    }

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    /// <summary>A name sent twice makes the form ambiguous; signed operations refuse it.</summary>
    public bool HasDuplicates { get; }

    public string this[string name] => Get(name) ?? "";

    public string? Get(string name)
    {
        foreach (var pair in fields)
            if (pair.Key == name) return pair.Value;
        return null;
    }

    public bool Has(string name) => Get(name) is not null;

    public static async Task<FormBody> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        var list = new List<KeyValuePair<string, string>>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = false;
        if (request.HasFormContentType)
        {
            using var reader = new FormReader(request.Body, Encoding.UTF8) { ValueCountLimit = 1024, KeyLengthLimit = 256 };
            try
            {
                while (await reader.ReadNextPairAsync(cancel) is { } pair)
                {
                    if (!names.Add(pair.Key)) duplicates = true;
                    list.Add(pair);
                }
            }
            catch (InvalidDataException)
            {
                // over a form limit: read as an empty form, which every endpoint refuses
                return new FormBody([], false);
            }
        }
        return new FormBody(list, duplicates);
    }

    internal static FormBody FromPairs(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var list = pairs.ToList();
        return new FormBody(list, list.Select(p => p.Key).Distinct().Count() != list.Count);
    }
}
