using System.Numerics;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>
/// The ten practice courses, rising in difficulty: walled straight lanes first, then a block in the way, a
/// corner with water, moving blocks, open edges over the rough, a narrow bridge, and at the end long lanes
/// with several movers, water and less time.
/// </summary>
internal static class CourseLayouts
{
    public static CourseLayout For(int number) => number switch
    {
        1 => Course1(),
        2 => Course2(),
        3 => Course3(),
        4 => Course4(),
        5 => Course5(),
        6 => Course6(),
        7 => Course7(),
        8 => Course8(),
        9 => Course9(),
        10 => Course10(),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "The practice course has courses 1 to 10."),
    };

    private static Vector2 P(float x, float z) => new(x, z);

    // A walled straight lane; the coins lie on the straight line to the cup, a block stands aside.
    private static CourseLayout Course1() =>
        new CourseLayout { Number = 1, Tee = P(0, 0), Cup = P(0, 10) }
            .Lane(-3, -9, 3, 17)
            .Block(-2, 8, 1.2f, 1.2f)
            .Coin(P(0, 3), P(0, 5.5f), P(0, 8))
            .Gem(P(2, 5));

    // A block in the middle of the lane: play round it.
    private static CourseLayout Course2() =>
        new CourseLayout { Number = 2, Tee = P(0, 0), Cup = P(0, 20) }
            .Lane(-3.5f, -9, 3.5f, 25)
            .Block(0, 11, 2.6f, 1.2f)
            .Coin(P(-2, 7), P(-2, 11), P(0, 16))
            .Gem(P(2.5f, 11));

    // A corner to the right, with a pond on the inside of the second leg.
    private static CourseLayout Course3() =>
        new CourseLayout { Number = 3, Tee = P(0, 0), Cup = P(15, 15), TimeLimit = 60 }
            .Lane(-3, -9, 3, 18, "LBF")
            .Wall(3, -9.5f, 3.5f, 12)
            .Lane(3, 12, 18, 18, "RF")
            .Wall(3, 11.5f, 18.5f, 12)
            .Block(0, 7, 1.2f, 1.2f)
            .Pond(8, 12, 11, 14.2f)
            .Coin(P(1.5f, 4), P(0, 14), P(7, 16), P(12, 16))
            .Gem(P(-2, 16));

    // A block that slides across the lane, a pond before the cup.
    private static CourseLayout Course4() =>
        new CourseLayout { Number = 4, Tee = P(0, 0), Cup = P(1, 26), TimeLimit = 60 }
            .Lane(-4, -9, 4, 30)
            .Moving(0, 12, new Vector3(2.6f, 0, 0), 3.2f)
            .Block(2.5f, 19)
            .Pond(-4, 21, -1.2f, 25)
            .Coin(P(0, 6), P(-2, 12), P(2, 12), P(0, 18))
            .Gem(P(3, 27));

    // A walled start, an open bridge over the rough, and a walled end with a mover guarding the cup.
    private static CourseLayout Course5() =>
        new CourseLayout { Number = 5, Tee = P(0, 0), Cup = P(0, 27), TimeLimit = 55 }
            .Lane(-3, -9, 3, 12, "LRB")
            .Wall(-3.5f, 12, -1.5f, 12.5f)
            .Wall(1.5f, 12, 3.5f, 12.5f)
            .Lane(-1.5f, 12, 1.5f, 22, "")
            .Lane(-4, 22, 4, 31, "LRF")
            .Wall(-4.5f, 21.5f, -1.5f, 22)
            .Wall(1.5f, 21.5f, 4.5f, 22)
            .Moving(0, 24.5f, new Vector3(2.8f, 0, 0), 2.6f)
            .Coin(P(0, 6), P(0, 15), P(0, 18))
            .Gem(P(3, 29));

    // A wide green with no side walls and two blocks sliding in opposite swing.
    private static CourseLayout Course6() =>
        new CourseLayout { Number = 6, Tee = P(0, 0), Cup = P(-1, 25), TimeLimit = 55 }
            .Lane(-5, -9, 5, 29, "BF")
            .Moving(0, 10, new Vector3(3.2f, 0, 0), 3f)
            .Moving(0, 18, new Vector3(3.2f, 0, 0), 3f, phase: 0.5f)
            .Pond(2, 22, 5, 27)
            .Coin(P(-3, 6), P(3, 14), P(-2, 21))
            .Gem(P(4, 18), P(-4, 27));

    // A narrow bridge without walls between two pads; a mover before the cup.
    private static CourseLayout Course7() =>
        new CourseLayout { Number = 7, Tee = P(0, 0), Cup = P(0, 29), TimeLimit = 50 }
            .Lane(-3, -9, 3, 4, "LRB")
            .Lane(-1, 4, 1, 24, "")
            .Lane(-3, 24, 3, 33, "LRF")
            .Moving(0, 26.5f, new Vector3(2f, 0, 0), 2.2f, 1.2f, 1.2f)
            .Coin(P(0, 8), P(0, 13), P(0, 18))
            .Gem(P(-2.2f, 31), P(2.2f, 31));

    // A corner whose outer edge is open, a pond on the first leg and movers on the second.
    private static CourseLayout Course8() =>
        new CourseLayout { Number = 8, Tee = P(0, 0), Cup = P(18, 17), TimeLimit = 50 }
            .Lane(-3, -9, 3, 20, "LBF")
            .Wall(3, -9.5f, 3.5f, 14)
            .Lane(3, 14, 21, 20, "RF")
            .Pond(-3, 8, 0, 12)
            .Moving(9, 17, new Vector3(0, 0, 2.2f), 2.4f, 1.2f, 1.2f)
            .Moving(14, 17, new Vector3(0, 0, 2.2f), 2.4f, 1.2f, 1.2f, phase: 0.5f)
            .Coin(P(1.5f, 6), P(0, 16), P(11.5f, 17), P(16, 15))
            .Gem(P(-2, 18), P(20, 19));

    // A long walled lane with ponds on alternate sides, three movers and blocks between them.
    private static CourseLayout Course9() =>
        new CourseLayout { Number = 9, Tee = P(0, 0), Cup = P(0, 38), TimeLimit = 45 }
            .Lane(-4, -9, 4, 42)
            .Pond(-4, 7, -1, 11)
            .Pond(1, 17, 4, 21)
            .Pond(-4, 27, -1, 31)
            .Moving(0, 13.5f, new Vector3(3f, 0, 0), 2.4f)
            .Moving(0, 24, new Vector3(3f, 0, 0), 2.2f, phase: 0.25f)
            .Moving(0, 33.5f, new Vector3(3f, 0, 0), 2f, phase: 0.5f)
            .Block(2.5f, 9)
            .Block(-2.5f, 19)
            .Coin(P(1.5f, 5), P(-1.5f, 17), P(1.5f, 28), P(0, 36))
            .Gem(P(3, 40), P(-3, 40));

    // The last: a narrow green open on both sides, movers all the way and a pond across half of it.
    private static CourseLayout Course10() =>
        new CourseLayout { Number = 10, Tee = P(0, 0), Cup = P(0, 31), TimeLimit = 45 }
            .Lane(-2.5f, -9, 2.5f, 35, "BF")
            .Moving(0, 8, new Vector3(1.8f, 0, 0), 2f, 1.2f, 1.2f)
            .Moving(0, 16, new Vector3(1.8f, 0, 0), 1.8f, 1.2f, 1.2f, phase: 0.5f)
            .Pond(-2.5f, 20, 0, 24)
            .Moving(0, 27, new Vector3(1.8f, 0, 0), 1.6f, 1.2f, 1.2f, phase: 0.25f)
            .Coin(P(0, 4), P(-1.5f, 12), P(1.5f, 20), P(0, 29))
            .Gem(P(2, 24), P(-2, 33));
}
