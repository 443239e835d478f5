using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Tests.Stores;

/// <summary>The Redis store URL: one server, or a cluster's nodes, turned into the client's endpoint list; anything else refused.</summary>
public sealed class StoreUrlTests
{
    [Theory]
    [InlineData("redis://h:1", "h:1")]
    [InlineData("redis://h", "h:6379")]
    [InlineData("redis://h:1/", "h:1")]
    [InlineData("redis://[::1]:7000", "[::1]:7000")]
    [InlineData("redis://a:1,b:2,c:3", "a:1,b:2,c:3")]
    [InlineData("redis://a:1,b,10.0.0.3:3/", "a:1,b:6379,10.0.0.3:3")]
    public void A_redis_url_names_one_server_or_a_clusters_nodes(string url, string endpoints) =>
        Assert.Equal(endpoints, StoreFactory.RedisEndpoint(url));

    /// <summary>Refused whole, never passed on: a client option ("password=…") or a path would change what the client does.</summary>
    [Theory]
    [InlineData("redis://h/x")]
    [InlineData("redis://")]
    [InlineData("redis:///")]
    [InlineData("rediss://h:1")]
    [InlineData("redis://a:1,,b:2")]
    [InlineData("redis://a:1,")]
    [InlineData("redis://a:1/,b:2")]
    [InlineData("redis://a:1,b:2/x")]
    [InlineData("redis://u@h:1")]
    [InlineData("redis://h:1?ssl=true")]
    [InlineData("redis://h:1,password=x")]
    [InlineData("redis://h:1,ssl=true")]
    [InlineData("redis://h:99999")]
    [InlineData("redis://h:1#x")]
    [InlineData("redis://h: 1")]
    public void Anything_else_is_refused_with_the_forms_it_takes(string url)
    {
        var e = Assert.Throws<ArgumentException>(() => StoreFactory.RedisEndpoint(url));
        Assert.Equal($"\"{url}\" is not redis://host:port (or redis://host:port,host:port,… for a cluster)", e.Message);
    }
}
