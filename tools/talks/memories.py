# The memories the album replays, each file read alone by the replay screen.
# kuon-memory: the first meeting (37: entry 1, then 3 the music stops, 4 the noise, 5 she is back), two plain
# memories (37: 0 and 2), and the additional stories (58: entry 0 goes on in three main parts, 68 entry 0; the
# last story of each line, 58 entries 1 to 4, has none).
# kuon-memory-voice: the question round (163: 2 opens it, 3 closes it; 89: 8 asks, 2 to 6 answer the five
# words in the order アラーム, カレンダー, 便利メモ, カメラ, クローゼット, 7 asks again).
FILES = {
    "kuon-memory": {
        "Memory": ("Order", [
            lines("あさごはん、いっしょにたべたね。またつくってあげる"),
            lines("はじめまして。わたしはクオン。いま、じゅんびをするからまっててね"),
            lines("あめのひは、ふたりでないしょのおはなしをしたね"),
            lines("あれ？ なんだか、おとがとおくなって……"),
            lines("ご、ごめんね、ちょっと、ようすが……ザザ……"),
            lines("……なおった！ びっくりさせちゃったね。これからよろしくね"),
        ]),
        "AddMemoryA": ("Order", [
            lines("ねえ、あのひのこと、おぼえてる？"),
            lines("わたし、きめたの。ずっとあなたのそばにいるって"),
            lines("あなたのために、もっとがんばりたいな"),
            lines("すこしずつ、かわっていけたらいいな"),
            lines("……あなたといきていく。それが、わたしのこたえ"),
        ]),
        "AddMemoryMainA": ("Order", [
            lines(
                "あのひ、あなたがはなしかけてくれて、うれしかった",
                "それからまいにち、あなたのこえをまってたの",
                "これからも、いっぱいおはなししようね",
            ),
        ]),
    },
    "kuon-memory-voice": {
        "AddMemoryVoice": ("Order", [
            lines("こえでおはなし、してみよう"),
            lines("きょうも、いっぱいはなしかけてね"),
            lines("わたしのこと、なんでもきいてね。こえでも、タップでもいいよ"),
            lines("いろいろきいてくれて、ありがとう。またおはなししようね"),
        ]),
        "VoiceRecoStory2": ("Order", [
            lines("おはようっていってみて"),
            lines("ありがとう"),
            lines("アラームはね、あさ、わたしがおこしてあげるの"),
            lines("カレンダーには、よていやスタンプをのこせるよ"),
            lines("べんりメモは、わすれたくないことをかいておけるよ"),
            lines("カメラでは、わたしといっしょにしゃしんがとれるの"),
            lines("クローゼットでは、わたしのふくをえらべるよ"),
            lines("ほかに、ききたいことはある？"),
            lines("ねえ、なにをききたい？"),
        ]),
    },
}
