/*
 * Builds the SQL tail with which LobbyStore searches for lobbies. Build checks the limit and the
 * number of filters, turns each filter into one condition joined by AND, and returns text and
 * parameters together. Column, Operator and Value refuse what they do not know with a 400, before
 * a query is run.
 */
using System.Globalization;
using System.Text;
using Dapper;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Http;

namespace Dunmarrow.Services.Lobbies;

/// <summary>
/// The WHERE and ORDER BY of a lobby search. Columns and operators come from fixed tables; every value
/// the client sends travels as a parameter.
/// </summary>
public static class LobbyQuery
{
    public const int MaxFilters = 10;
    public const int DefaultLimit = 25;
    public const int MaxLimit = 100;

    /// <summary>"WHERE … ORDER BY … LIMIT …" of the search, and its ORDER BY alone for an outer query that keeps the order.</summary>
    public static (string Sql, string Order, DynamicParameters Parameters) Build(IReadOnlyList<QueryFilter>? filters, bool newestFirst, int? limit,
        long liveSince)
    {
        int count = limit ?? DefaultLimit;
        if (count is < 1 or > MaxLimit)
            throw Fail.Invalid($"The limit is 1 to {MaxLimit}.");
        if (filters is { Count: > MaxFilters })
            throw Fail.Invalid($"A search takes at most {MaxFilters} filters.");
        var parameters = new DynamicParameters(new { liveSince, count });
        // These conditions hold for every search: the host's heartbeat is recent enough and a
        // place is free.
        var where = new StringBuilder("heartbeat_at > @liveSince AND player_count < max_players");
        for (int i = 0; i < (filters?.Count ?? 0); i++)
        {
            var filter = filters![i] ?? throw Fail.Invalid("A filter is empty.");
            where.Append(" AND ").Append(Column(filter.Field)).Append(' ').Append(Operator(filter.Op)).Append(" @f").Append(i);
            parameters.Add("f" + i, Value(filter));
        }
        // The id settles equal creation times. It also makes the order unique, which the caller
        // needs to keep the rows of one lobby together.
        string order = newestFirst ? "created_at DESC, id DESC" : "created_at, id";
        return ($"WHERE {where} ORDER BY {order} LIMIT @count", order, parameters);
    }

    /// <summary>
    /// The names go into the SQL text as they are, so a new field needs an arm with a fixed column
    /// or expression.
    /// </summary>
    private static string Column(FilterField field) => field switch
    {
        FilterField.S1 => "s1",
        FilterField.S2 => "s2",
        FilterField.S3 => "s3",
        FilterField.S4 => "s4",
        FilterField.S5 => "s5",
        FilterField.MaxPlayers => "max_players",
        FilterField.AvailableSlots => "(max_players - player_count)",
        _ => throw Fail.Invalid("A filter names an unknown field."),
    };

    /// <summary>
    /// SQL comparisons with NULL are not true, so even NE leaves out a lobby whose slot is empty.
    /// </summary>
    private static string Operator(FilterOp op) => op switch
    {
        FilterOp.EQ => "=",
        FilterOp.NE => "<>",
        FilterOp.LT => "<",
        FilterOp.LE => "<=",
        FilterOp.GT => ">",
        FilterOp.GE => ">=",
        _ => throw Fail.Invalid("A filter names an unknown operator."),
    };

    private static object Value(QueryFilter filter)
    {
        if (filter.Value is null)
            throw Fail.Invalid("A filter needs a value.");
        if (filter.Field is FilterField.MaxPlayers or FilterField.AvailableSlots)
        {
            // The two count fields are compared as numbers, so the text is parsed first; "4"
            // passes, "4.5" is refused.
            return long.TryParse(filter.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number)
                ? number
                : throw Fail.Invalid("A player-count filter needs a whole number.");
        }
        // Slot filters stay strings, like the slot values themselves.
        return filter.Value;
    }
}
