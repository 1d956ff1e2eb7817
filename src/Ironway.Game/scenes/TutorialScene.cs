using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Opponents;
using Ironway.Game.Tutorial;
using Ironway.Game.World;

namespace Ironway.Game.Scenes;

/// <summary>
/// The tutorial run: the countryside line as one track piece that is never followed by another,
/// the level numbered 1, and prompt volumes along it that pop up an instruction for what lies
/// ahead (the speed limit, the crossing's horn, both junctions, the station and the signal).
/// </summary>
public static class TutorialScene
{
    /// <summary>The level number that marks the tutorial.</summary>
    public const int LevelNumber = 1;

    /// <summary>The prompts along the line: (distance, kind). Each fires once.</summary>
    public static readonly (float at, e_INSTRUCTION_TRIGGER kind)[] Prompts =
    {
        (236, e_INSTRUCTION_TRIGGER.SpeedTrigger),             // the 80 sign at 250
        (540, e_INSTRUCTION_TRIGGER.HornTrigger),              // the road crossing at 650
        (856, e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger),  // the left junction at 920, armed from 850
        (1180, e_INSTRUCTION_TRIGGER.StationStopTrigger),      // the station at 1300
        (1770, e_INSTRUCTION_TRIGGER.AITrainSignalTrigger),    // the signal guarding the crossing line at 1900
        (2056, e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger), // the right junction at 2120, armed from 2050
    };

    public static void Build(Runtime rt)
    {
        // the mode pages can be seen before the tutorial is done (its pause popup's RETRY leads to
        // the train page, whose back opens them): a race or levels chosen there is not this run's mode,
        // which would skip the station's pay and swipe the junctions as in a race
        GlobalVariables.isMultiPlayerMode = false;
        levelManager.LevelMode = false;
        RunScene.BuildPieces(rt, new[] { Piece(endOfLine: true) }, levelNumber: LevelNumber);
    }

    /// <summary>The tutorial's piece; <paramref name="endOfLine"/>: a buffer stop where its line ends.</summary>
    public static RunScene.PieceDef Piece(bool endOfLine = false) => new("Tutorial", FreeModeScene.Line, run =>
        {
            if (endOfLine) Look.BufferStop(run.TrackRoot, run.Segments[^1], atEnd: true);
            SignTemplates.SpeedLimit(run, 250, 80);
            CrossingTemplates.RoadCrossing(run, 650, run.PieceAt(650));
            StationTemplates.Station(run, stopAt: 1300, leftSide: true, name: "Ashford Halt", piece: run.PieceAt(1300));
            TrafficTemplates.GuardedCrossing(run, 1900, crossingAhead: 30, startLead: 230, livery: 1, carriages: 2, piece: run.PieceAt(1900));
            foreach (var (at, kind) in Prompts) Prompt(run, at, kind);
        },
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 7, parent: run.Content); Look.Hills(run.Runtime, run, run.Content); },
        FreePieces.DaySky());

    /// <summary>A prompt volume across the line.</summary>
    public static InstructionTriggerScript Prompt(RunScene run, float distance, e_INSTRUCTION_TRIGGER kind)
    {
        var go = run.Place("Prompt" + kind, distance);
        go.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 2) });
        return go.AddComponent(new InstructionTriggerScript { mTriggerState = kind });
    }
}
