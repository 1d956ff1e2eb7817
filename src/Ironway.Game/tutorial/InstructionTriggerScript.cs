/*
 * Tags a component with one public trigger state, which starts as NoTrigger.
 */
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Tutorial;

/// <summary>A tutorial prompt volume.</summary>
public class InstructionTriggerScript : Component
{
    public e_INSTRUCTION_TRIGGER mTriggerState = e_INSTRUCTION_TRIGGER.NoTrigger;
}
