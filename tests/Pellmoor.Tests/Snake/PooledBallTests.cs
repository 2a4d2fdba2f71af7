using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Snake;

namespace Pellmoor.Tests.Snake;

public sealed class PooledBallTests
{
    [Fact]
    public void A_parked_ball_sleeps_unless_it_scales_and_wakes_when_inflated_or_handed_out()
    {
        using var host = new HeadlessHost();
        ElementTemplates.Register();
        var ball = Resources.Load(ElementTemplates.cSNAKE_BALL_PATH)!.Instantiate().GetComponent<clSnakeBall>()!;
        Assert.Equal(clEnemyBase.STATE_LIMBO, ball.currentState);
        host.Run(2);
        Assert.False(ball.enabled);

        // Inflated while parked (a ball returned mid-animation): it wakes, finishes the animation, sleeps again.
        ball.Inflate(0f, clSnakeBall.eLocalScallingMode.GROW_FROM_ZERO);
        Assert.True(ball.enabled);
        host.Run(1);
        Assert.True(ball.isLocalScalling);
        Assert.True(ball.transform.localScale.X < ball.originalLocalScale.X);
        host.Run(200);
        Assert.False(ball.isLocalScalling);
        Assert.Equal(ball.originalLocalScale, ball.transform.localScale);
        Assert.False(ball.enabled);

        // Handed out: awake for as long as it is in play, asleep again once killed.
        ball.Init();
        ball.currentState = clSnakeBall.STATE_IDLE;
        host.Run(2);
        Assert.True(ball.enabled);
        ball.Kill();
        host.Run(1);
        Assert.False(ball.enabled);
        Assert.Equal(Vector3.Zero, ball.transform.localPosition - ball.defaultFactoryPosition);
    }
}
