/*
 * Pins the strings that code and content must agree on: the animator names behind the ids in
 * HashIDs and the text of the tags. A respelled name fails here rather than silently matching
 * nothing in a scene or an animator.
 */
using Lowlight.Engine.Animation;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Core;

public class VocabularyTests
{
    [Theory]
    [InlineData("dyingState", "Base Layer.Dying")]
    [InlineData("locomotionState", "Base Layer.Locomotion")]
    [InlineData("shoutState", "Shouting.Shout")]
    [InlineData("deadBool", "Dead")]
    [InlineData("speedFloat", "Speed")]
    [InlineData("sneakingBool", "Sneaking")]
    [InlineData("shoutingBool", "Shouting")]
    [InlineData("playerInSightBool", "PlayerInSight")]
    [InlineData("shotFloat", "Shot")]
    [InlineData("aimWeightFloat", "AimWeight")]
    [InlineData("angularSpeedFloat", "AngularSpeed")]
    [InlineData("openBool", "Open")]
    [InlineData("shootingBool", "ShootButton")]
    [InlineData("enemyInRangeBool", "EnemyInRange")]
    [InlineData("raiseState", "Shooting.WeaponRaise")]
    [InlineData("shotState", "Shooting.WeaponShoot")]
    [InlineData("lowerState", "Shooting.WeaponLower")]
    [InlineData("chargeFloat", "Charge")]
    public void Each_animator_id_is_0_until_creation_and_the_name_s_id_after_it(string field, string name)
    {
        // The property is looked up by its name as text, so renaming it in HashIDs still compiles
        // and only fails when this row runs.
        var info = typeof(HashIDs).GetProperty(field)!;
        HashIDs? before = null;
        var game = new GameFixture(scene =>
        {
            var controller = scene.CreateObject("controller");
            before = controller.AddComponent<HashIDs>();
            // This runs while the scene is still being built, when the ids are not yet filled in.
            // They must be set by the time the fixture's constructor returns, since no frame is
            // stepped before the second check.
            Assert.Equal(0, (int)info.GetValue(before)!);
        });

        // The controller is never given a tag, so it is found under the default one.
        Assert.Equal(AnimatorId.Of(name), (int)info.GetValue(game.WithTag<HashIDs>(SceneObject.DefaultTag))!);
    }

    [Fact]
    public void HashIDs_holds_exactly_the_eighteen_ids()
    {
        // Only int properties are counted. Adding an id means raising this number and adding a row
        // to the theory above, which has one row for each of the eighteen.
        Assert.Equal(18, typeof(HashIDs).GetProperties().Count(p => p.PropertyType == typeof(int)));
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so these rows also require the tags to
    /// stay const.
    /// </summary>
    [Theory]
    [InlineData(Tags.player, "Player")]
    [InlineData(Tags.alarm, "AlarmLight")]
    [InlineData(Tags.siren, "Siren")]
    [InlineData(Tags.gameController, "GameController")]
    [InlineData(Tags.mainLight, "MainLight")]
    [InlineData(Tags.fader, "Fader")]
    [InlineData(Tags.enemy, "Enemy")]
    [InlineData(Tags.menuCamera, "MenuCamera")]
    public void Tags_hold_the_exact_strings(string constant, string text) => Assert.Equal(text, constant);

    [Fact]
    public void A_tag_differing_only_in_case_is_another_tag()
    {
        var game = new GameFixture(scene => scene.CreateObject("guard").Tag = "enemy");
        // The lookup asks for "Enemy" while the object carries "enemy", so a null result shows
        // that tags are matched by exact case.
        Assert.Null(game.Scene.FindWithTag(Tags.enemy));
    }
}
