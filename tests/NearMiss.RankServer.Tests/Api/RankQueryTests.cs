using Microsoft.AspNetCore.WebUtilities;
using NearMiss.RankServer.Api;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>The rank request's own query reader reads only what the query collection reads the same way, and leaves the rest to it.</summary>
public sealed class RankQueryTests
{
    [Theory]
    [InlineData("?device=abc&score=12", true)]
    [InlineData("?score=12&device=abc", true)]
    [InlineData("?device=&score=", true)]
    [InlineData("?device=a=b&score=1", true)]
    [InlineData("?device=a%62c&score=12", false)]   // an escape: decoded by the collection
    [InlineData("?device=a+b&score=12", false)]     // '+' is a space there
    [InlineData("?device=a&device=b", false)]       // a field twice is the endpoint's to refuse
    [InlineData("?device=a&score=1&score=2", false)]
    [InlineData("?DEVICE=a&score=1", false)]         // names in other letters: the collection ignores case
    [InlineData("?device=a&other=1", false)]
    [InlineData("?device=a&score=1&", false)]
    [InlineData("?device&score=1", false)]
    [InlineData("?device=a", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Reads_only_the_plain_query_and_then_as_the_collection_does(string? query, bool read)
    {
        Assert.Equal(read, RankQuery.TryRead(query, out var device, out var score));
        if (!read) return;
        var collection = QueryHelpers.ParseQuery(query);
        Assert.Equal(collection["device"].ToString(), device);
        Assert.Equal(collection["score"].ToString(), score);
    }
}
