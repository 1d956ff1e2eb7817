namespace Ironway.WindowTests; public class Placeholder { [Fact] public void Builds() { } }
