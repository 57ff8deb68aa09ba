namespace Tamsyrn.Game; public static class Placeholder {}
