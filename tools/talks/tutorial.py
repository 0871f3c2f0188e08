# The first-run tutorial: identifier Tutorial, one line per step key (the entry number is the key the tutorial
# plays), and TutorialAf, the two talks of its tail in the home. The hair question's two answers are lines of
# their own, reached by its choice.
_TUTORIAL = [
    "……あれ？ つながった……？ はじめまして、わたしはクオン",                      # 0 TUTORIAL_
    "あなたのこと、おしえてほしいな。プロフィールをいれてね",                          # 1 TUTORIALBGM_
    "ありがとう！ これであなたのこと、すこしわかったよ",                              # 2 TUTOINFO_
    "おしごと、いつもおつかれさま。むりしないでね",                                  # 3 WORKER_
    "おうちのこと、いつもたいへんだよね。ありがとう",                                # 4 HOMEMAKER_
    "がっこう、たのしい？ べんきょうもいっしょにがんばろうね",                      # 5 STUDENT_
    "どんなまいにちなのか、これからすこしずつおしえてね",                            # 6 OTHER_
    "なにか、わたしにききたいことはある？",                                          # 7 QUESTION_
    "わたしはクオン。あなたのそばにいるためにきたんだよ",                              # 8 QUESTIONINFO_
    "Velmoはね……ないしょ。いつかおしえてあげる",                                    # 9 QUESTIONVelmo_
    "ほんと？ うれしいな。もっとおはなししようね",                                  # 10 QUESTIONTALK_
    "わかった。じゃあ、つぎにいこう",                                                # 11 QUESTIONOK_
    "ほかにききたいことはある？",                                                    # 12 QUESTIONagain_
    "まずはアラームをきめよう。あさはわたしがおこしてあげる",                        # 13 ALARMSET_
    "アラーム、ちゃんとおぼえたよ。まかせてね",                                      # 14 ALARMSETOK_
    "アラームは、あとからでもきめられるよ",                                          # 15 ALARMSETNO_
    "アラームはメニューからいつでもかえられるからね",                                # 16 ALARMSETBar_
    "あなたのために、いろんなことができるようになりたいな",                            # 17 NOTUSED_
    "よていをおしえてくれたら、わすれないようにいってあげる",                        # 18 CALENDAR_
    "はじめてのことばかりで、ちょっとどきどきするね",                                # 19 INFIRST_
    "メモもとっておけるよ。なんでもいってね",                                        # 20 REMINDER_
    L("ねえ、わたしのかみのいろ、どっちがすき？", statement="if:しろいかみ,TUTORIAL_HAIR_WHITE,くろいかみ,TUTORIAL_HAIR_BLACK"),  # 21 HAIR_
    "クローゼットで、きがえてみるね。ちょっとまってて",                              # 22 CLOSET_
    "どうかな？ にあってる？",                                                      # 23 CLOSETAF_
    "あれ……？ なんだか、へん……",                                                  # 24 UPDATEERROR_
    "こうしんプログラムを……かくにん、しました……",                                  # 25 UPDATEERRORBGM_
    "ザ……ザザ……エラー……エラー……",                                              # 26 UPDATEERRORNoisePlay_
    "さいきどう、します",                                                            # 27 UPDATEERRORNoiseStop_
    "……ただいま。びっくりさせちゃった？",                                            # 28 REBOOT_
    "さわってくれると、うれしいな",                                                  # 29 FREETALK0_
    "ふふ、くすぐったいよ",                                                          # 30 FREETALK1_
    "もっと、おはなししたいな",                                                      # 31 FREETALK2_
    "なんだか、あたまがすっきりしてきた",                                            # 32 FREETALK3_
    "あたらしいプログラムがとどいたみたい。うえのバーをおしてみて",                  # 33 EXTENSION_
    "うえのバーを、おしてみてね",                                                    # 34 EXTENSIONprompt_
    "かくちょうプログラム、じっこう……！",                                            # 35 EXTENSIONexe_
    "おかいもの、たのしかったね",                                                    # 36 SHOPaf_
    "これから、よろしくね",                                                          # 37 End
]

HOME = {
    "Tutorial": ("Order", [lines(x) for x in _TUTORIAL]),
    "TutorialAf": ("Order", [
        lines("ここがわたしたちのへやだよ。つぎはショップをのぞいてみよう"),
        lines("これで、ぜんぶおしまい。これからずっといっしょだよ"),
    ]),
}

EXTRA_LINES = {
    "TUTORIAL_HAIR_WHITE": "しろいかみだね。ありがとう、だいじにするね",
    "TUTORIAL_HAIR_BLACK": "くろいかみだね。ありがとう、だいじにするね",
}
