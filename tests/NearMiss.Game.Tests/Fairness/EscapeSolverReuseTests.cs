using System.Numerics;
using NearMiss.Game.Fairness;

namespace NearMiss.Game.Tests.Fairness;

/// <summary>
/// One solver asked a run of questions, reusing what stands from the last one, answers each exactly as a fresh
/// solver does: the road as it is, with a car more, one car alone with the target held, rows shifted by a car
/// dropped, the car moved on, and another road margin.
/// </summary>
public sealed class EscapeSolverReuseTests
{
    private static SolverCar Car(float z, float speed = 90) => new()
    {
        z = z, boxCenter = new Vector3(0, 0.4f, 0), boxHalf = new Vector3(0.49f, 0.4f, 1.15f),
        speed = speed, shieldLength = 600, slowDownBefore = 100,
        frameTime = 1f / 60f, aniScale = 1, hitScale = 1, hitRecovery = 2, sensitivity = 10, halfRange = 8,
    };

    private static Obstacle At(float x, float z, float speed = 30f) => Obstacle.Car(x, z, new Vector3(1.8f, 1.5f, 4.5f), speed);

    private static TrafficTable Table(SolverCar car, params Obstacle[] cars)
    {
        var t = new TrafficTable { car = car };
        foreach (var c in cars) t.Add(c);
        return t;
    }

    /// <summary>Everything a question's answer is: the starts from everywhere, or the path, wall and horizon.</summary>
    private static string Answer(EscapeSolver s, TrafficTable t, EscapeQuery q, bool fromEverywhere)
    {
        if (fromEverywhere)
        {
            bool all = s.SolveFromEverywhere(t, q);
            var starts = Enumerable.Range(0, s.startPieces).Select(i => s.StartPiece(i))
                .Select(p => $"{BitConverter.SingleToInt32Bits(p.lo)}..{BitConverter.SingleToInt32Bits(p.hi)}");
            return $"{all} {BitConverter.SingleToInt32Bits(s.startsCovered)} {s.horizon} [{string.Join(",", starts)}]";
        }
        bool path = s.Solve(t, q);
        var xs = Enumerable.Range(0, s.pathFrames).Select(f => BitConverter.SingleToInt32Bits(s.path[f]));
        return $"{path} {s.wallFrame} {s.horizon} [{string.Join(",", xs)}]";
    }

    [Fact]
    public void A_solver_that_reuses_answers_every_question_as_a_fresh_one()
    {
        // Close enough that some starts have no way on, so the questions have different answers.
        var road = new[] { At(-4f, 7, 0), At(0.5f, 10, 20), At(4f, 9, 0), At(-1f, 22, 40), At(6f, 16, 0) };
        var q = EscapeQuery.Free;
        q.margin = 0.05f;
        q.roadMargin = 2.5f;
        var alone = q;
        alone.only = road.Length;
        alone.holdFrames = 40;
        var wider = q;
        wider.roadMargin = 1f;
        var questions = new (TrafficTable table, EscapeQuery q, bool fromEverywhere)[]
        {
            (Table(Car(0), road), q, true),
            (Table(Car(0), [.. road, At(2f, 12, 0)]), q, true),
            (Table(Car(0) with { x = 2f, prevX = 2f, target = 2f }, [.. road, At(2f, 12, 0)]), alone, false),
            (Table(Car(0), [.. road, At(2f, 12, 0)]), q, true),
            (Table(Car(0), [.. road[1..], At(2f, 12, 0)]), q, true),
            (Table(Car(3f), [.. road[1..], At(2f, 12, 0)]), q, true),
            (Table(Car(3f, 110), [.. road[1..], At(2f, 12, 0)]), q, true),
            (Table(Car(3f, 110), [.. road[1..], At(2f, 12, 0)]), wider, true),
            (Table(Car(3f, 110), [.. road[1..], At(2f, 12, 0)]), wider, false),
        };
        var reusing = new EscapeSolver();
        var fresh = new List<string>();
        foreach (var (table, query, fromEverywhere) in questions)
        {
            fresh.Add(Answer(new EscapeSolver(), table, query, fromEverywhere));
            Assert.Equal(fresh[^1], Answer(reusing, table, query, fromEverywhere));
        }
        // The questions really differ where the reuse must notice: a car dropped shifts the rows, the car moves on
        // or drives faster, the road margin changes.
        for (int i = 4; i <= 7; i++) Assert.NotEqual(fresh[i - 1], fresh[i]);
    }
}
