using Lowlight.Engine.Animation;

namespace Lowlight.Engine.Tests.Animation;

/// <summary>
/// A controller looks a parameter id up along its few parameters, or in its table when it has many; both must give
/// the table's answer: the last parameter of an id, and none for an id it does not have.
/// </summary>
public sealed class ParameterLookupTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(40)]
    public void A_parameter_id_finds_the_last_parameter_of_that_id(int count)
    {
        var parameters = new AnimatorParameter[count];
        for (var i = 0; i < count; i++)
            parameters[i] = new AnimatorParameter { Name = $"p{i}", Id = AnimatorId.Of($"p{i}"), Kind = AnimatorParameterKind.Float };
        // Two parameters of one id, as two names whose ids meet would give.
        if (count > 1) parameters[count - 1] = new AnimatorParameter { Name = "again", Id = parameters[0].Id, Kind = AnimatorParameterKind.Bool };
        var controller = new AnimatorController("lookup", parameters, [], []);

        var expected = new Dictionary<int, int>();
        for (var i = 0; i < count; i++) expected[parameters[i].Id] = i;
        foreach (var (id, index) in expected) Assert.Equal(index, controller.IndexOf(id));
        Assert.Equal(-1, controller.IndexOf(AnimatorId.Of("missing")));
        if (count > 1) Assert.Equal(count - 1, controller.IndexOf(parameters[0].Id));
    }
}
